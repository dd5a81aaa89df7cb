/*
 * Copies the state behind one frame of the running scene into plain lists and values, so that the
 * frame can be drawn again without the engine. Take reads the main camera and the sun first, then
 * turns the mesh renderers into MeshItems while collecting those that receive shadows. The blob
 * shadow pass needs that finished receiver list to find the ground under each shadow. The
 * interface draw list is added last, in its own order. Positions and matrices stay in the engine's
 * space; the code that draws them has to convert them.
 */
namespace Parrivo.Bench.Desktop;

/// <summary>What one frame of the playground draws, copied out of the engine: camera, light, meshes, shadows, interface.</summary>
internal sealed class PlaygroundSnapshot
{
    public struct MeshItem
    {
        public PrimitiveType mesh;
        public Matrix4x4 world;
        public Color color;
        public Color emission;
        public float rim;
        /// <summary>
        /// Texture offset in X and Y, texture scale in Z and W.
        /// </summary>
        public Vector4 texTransform;
        public bool twoSided;
    }

    public struct ShadowItem
    {
        /// <summary>
        /// On the receiving surface, already lifted by 0.015.
        /// </summary>
        public Vector3 position;
        public float radius;
        /// <summary>
        /// Already multiplied by shadowStrength, so it is not to be applied again when drawing.
        /// </summary>
        public float opacity;
    }

    public Vector3 cameraPosition;
    public Quaternion cameraRotation;
    public float fieldOfView;
    public float near;
    public float far;
    public Color clearColor;
    public Vector3 lightDirection;
    public Color lightColor;
    public float shadowStrength;
    public readonly List<MeshItem> meshes = new();
    public readonly List<ShadowItem> shadows = new();
    public readonly List<UIDrawCommand> ui = new();

    public static PlaygroundSnapshot Take()
    {
        var s = new PlaygroundSnapshot();
        var cam = Camera.main ?? throw new InvalidOperationException("The playground has no main camera.");
        s.cameraPosition = cam.transform.position;
        s.cameraRotation = cam.transform.rotation;
        s.fieldOfView = cam.fieldOfView;
        s.near = cam.nearClipPlane;
        s.far = cam.farClipPlane;
        s.clearColor = cam.clearFlags == CameraClearFlags.SolidColor ? cam.backgroundColor : RenderSettings.skyHorizonColor;
        var sun = RenderList.sun;
        // With no sun, a fixed slanting direction, white light and full shadow strength are used.
        s.lightDirection = sun?.direction ?? Vector3.Normalize(new Vector3(-0.45f, -1f, 0.55f));
        s.lightColor = sun is not null ? sun.color * sun.intensity : Color.white;
        s.shadowStrength = sun?.shadowStrength ?? 1f;

        var receivers = new List<(Bounds bounds, Transform transform)>();
        foreach (var r in RenderList.renderers)
        {
            // A renderer skipped here also never becomes a shadow receiver.
            if (r is not MeshRenderer m || !cam.Draws(r.gameObject.layer)) continue;
            var mesh = m.mesh;
            var world = RenderPose.WorldMatrix(r.transform);
            var material = r.sharedMaterial ?? Material.defaultMaterial;
            var offset = material.mainTextureOffset;
            var scale = material.mainTextureScale;
            s.meshes.Add(new MeshItem
            {
                mesh = mesh,
                world = world,
                color = material.color,
                emission = material.emissionColor,
                rim = material.rimStrength,
                texTransform = new Vector4(offset.X, offset.Y, scale.X, scale.Y),
                twoSided = mesh == PrimitiveType.Quad,
            });
            if (r.receiveShadows) receivers.Add((PrimitiveBounds.Of(mesh).Transformed(world), r.transform));
        }
        foreach (var shadow in RenderList.shadows)
        {
            if (!shadow.enabled) continue;
            var origin = RenderPose.Position(shadow.transform) + shadow.offset;
            // Negative infinity means that no surface has been found yet, and a shadow left with
            // it is dropped.
            var ground = float.NegativeInfinity;
            foreach (var (b, t) in receivers)
            {
                var top = b.center.Y + b.extents.Y;
                // Keeps the highest top not more than 0.05 above the origin: with the origin at 1,
                // tops of 0, 0.5 and 1.2 give 0.5. The shadow's own children are passed over, or
                // an object could catch its own shadow.
                if (top > origin.Y + 0.05f || top <= ground || t.IsChildOf(shadow.transform)) continue;
                if (MathF.Abs(origin.X - b.center.X) > b.extents.X || MathF.Abs(origin.Z - b.center.Z) > b.extents.Z) continue;
                ground = top;
            }
            if (float.IsNegativeInfinity(ground)) continue;
            shadow.Evaluate(origin.Y - ground, out var opacity, out var radius);
            opacity *= s.shadowStrength;
            if (opacity <= 0.003f || radius <= 0f) continue;
            // The small lift keeps the blob from lying in the same plane as the surface and
            // flickering against it.
            s.shadows.Add(new ShadowItem { position = new Vector3(origin.X, ground + 0.015f, origin.Z), radius = radius, opacity = opacity });
        }
        var list = UICanvases.BuildDrawList();
        for (var i = 0; i < list.count; i++) s.ui.Add(list[i]);
        return s;
    }
}
