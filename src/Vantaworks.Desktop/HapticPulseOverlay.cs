using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Vantaworks.Desktop;

/// <summary>
/// A desktop has no vibration motor: the newest played haptic glows along the window's edge, as
/// strong and in the rhythm its pattern is felt; the plain vibration buzzes in a cooler colour.
/// </summary>
public sealed class HapticPulseOverlay
{
    private long _seen;
    private HapticRequest _current;
    private float _startedAt = float.NegativeInfinity;

    /// <summary>How strongly the edge glows now, 0 to 1.</summary>
    public float strength { get; private set; }

    public void Draw()
    {
        Pick();
        var t = Time.unscaledTime - _startedAt;
        strength = t < 0f ? 0f : HapticPattern.Strength(_current.type, t, _current.plainVibration);
        if (_current.plainVibration && strength > 0f) strength *= 0.75f + 0.25f * MathF.Sin(t * 2f * MathF.PI * 30f);
        if (strength <= 0.01f) return;
        var w = RL.GetScreenWidth();
        var h = RL.GetScreenHeight();
        var thickness = 14f + 46f * strength;
        var (r, g, b) = _current.plainVibration ? (90, 170, 255) : (255, 110, 30);
        const int Bands = 24;
        for (var i = 0; i < Bands; i++)
        {
            // Brightest at the very edge, fading inwards.
            var inset = thickness * i / Bands;
            var fade = 1f - (float)i / Bands;
            var alpha = (byte)(255f * MathF.Min(1f, 1.3f * strength) * fade * fade);
            RL.DrawRectangleLinesEx(new Raylib_cs.Rectangle(inset, inset, w - 2f * inset, h - 2f * inset), thickness / Bands + 1f, new Raylib_cs.Color(r, g, b, (int)alpha));
        }
    }

    private void Pick()
    {
        var count = Haptics.requestCount;
        if (count == _seen) return;
        _seen = count;
        var list = Haptics.requests;
        if (list.Count == 0) return;
        var newest = list[^1];
        // An ignored request shows nothing and does not cut a pulse short.
        if (!newest.played) return;
        _current = newest;
        _startedAt = Time.unscaledTime;
    }
}
