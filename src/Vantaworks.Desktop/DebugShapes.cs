using System.Globalization;
using Color = Vantaworks.Platform.Color;
using Transform = Vantaworks.Platform.Transform;
using RL = Raylib_cs.Raylib;

namespace Vantaworks.Desktop;

/// <summary>
/// What the F3 overlay shows in every scene besides the shapes components give it: every enabled
/// collider as a wireframe (solid ones green, triggers yellow) and, in a corner, the frame time.
/// Built only while the overlay is shown.
/// </summary>
internal static class DebugShapes
{
    private static readonly Color SolidColor = new(0.25f, 1f, 0.35f, 1f);
    private static readonly Color TriggerColor = new(1f, 0.85f, 0.1f, 1f);
    private static readonly Vector3[] Corners = new Vector3[8];
    private static string _stats = "";
    private static float _statsAge = float.MaxValue;
    private static int _colliderCount;

    /// <summary>Adds this frame's collider outlines to <see cref="DebugOverlay"/>.</summary>
    public static void AddColliders()
    {
        // A debugging view: the search allocates, but only while the overlay is on.
        var colliders = EngineObject.FindObjectsOfType<Collider>();
        _colliderCount = colliders.Length;
        for (var i = 0; i < colliders.Length; i++)
        {
            var c = colliders[i];
            if (!c.IsAlive() || !c.enabled) continue;
            var color = c.isTrigger ? TriggerColor : SolidColor;
            switch (c)
            {
                case BoxCollider box:
                    AddBox(box.transform, box.center, box.size, color);
                    break;
                case SphereCollider sphere:
                    DebugOverlay.AddSphere(sphere.transform.TransformPoint(sphere.center), sphere.radius * LargestScale(sphere.transform), color, false);
                    break;
                case CapsuleCollider capsule:
                    AddCapsule(capsule, color);
                    break;
            }
        }
    }

    /// <summary>Frame time, frames a second and collider count, bottom left, refreshed four times a second.</summary>
    public static void DrawStats()
    {
        _statsAge += Time.unscaledDeltaTime;
        if (_statsAge >= 0.25f)
        {
            _statsAge = 0f;
            var ms = Time.smoothDeltaTime * 1000f;
            _stats = string.Format(CultureInfo.InvariantCulture, "F3  frame {0:0.0} ms  {1:0} fps  colliders {2}", ms, ms > 0f ? 1000f / ms : 0f, _colliderCount);
        }
        const int size = 20;
        var width = RL.MeasureText(_stats, size);
        var y = RL.GetScreenHeight() - size - 16;
        RL.DrawRectangle(6, y - 6, width + 16, size + 12, new Raylib_cs.Color(0, 0, 0, 170));
        RL.DrawText(_stats, 14, y, size, new Raylib_cs.Color(120, 255, 140, 255));
    }

    private static void AddBox(Transform t, Vector3 center, Vector3 size, Color color)
    {
        var h = size * 0.5f;
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
            Corners[i] = t.TransformPoint(center + corner);
        }
        for (var i = 0; i < 8; i++)
        {
            // Each corner joins the corners that differ from it in one axis, once.
            for (var bit = 1; bit < 8; bit <<= 1)
            {
                if ((i & bit) == 0) DebugOverlay.AddLine(Corners[i], Corners[i | bit], color);
            }
        }
    }

    private static void AddCapsule(CapsuleCollider capsule, Color color)
    {
        var t = capsule.transform;
        var scale = LargestScale(t);
        var radius = capsule.radius * scale;
        var axis = capsule.direction switch { 0 => Vector3.UnitX, 2 => Vector3.UnitZ, _ => Vector3.UnitY };
        var half = MathF.Max(0f, capsule.height * 0.5f - capsule.radius);
        var a = t.TransformPoint(capsule.center + axis * half);
        var b = t.TransformPoint(capsule.center - axis * half);
        DebugOverlay.AddSphere(a, radius, color, false);
        DebugOverlay.AddSphere(b, radius, color, false);
        var along = b - a;
        var side = Vector3.Cross(along.LengthSquared() > 1e-8f ? Vector3.Normalize(along) : Vector3.UnitY, Vector3.UnitX);
        if (side.LengthSquared() < 1e-6f) side = Vector3.UnitZ;
        side = Vector3.Normalize(side) * radius;
        var other = Vector3.Normalize(Vector3.Cross(side, along.LengthSquared() > 1e-8f ? along : Vector3.UnitY)) * radius;
        DebugOverlay.AddLine(a + side, b + side, color);
        DebugOverlay.AddLine(a - side, b - side, color);
        DebugOverlay.AddLine(a + other, b + other, color);
        DebugOverlay.AddLine(a - other, b - other, color);
    }

    private static float LargestScale(Transform t)
    {
        var s = t.lossyScale;
        return MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
    }
}
