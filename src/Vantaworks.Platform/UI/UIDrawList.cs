/*
 * Collects draw commands in a reusable array that is read by index, back to front. Each addition
 * goes through Add, which resets the next slot to defaults and returns it by reference for its
 * caller to fill in. PushClip and PopClip also keep a stack of intersected clips, so a reader can
 * apply each clip as it comes. Clear starts a new frame and keeps the array.
 */
namespace Vantaworks.Platform;

/// <summary>What the canvases draw this frame, back to front. Rebuilt in place each frame without allocating.</summary>
public sealed class UIDrawList
{
    private static readonly Rect FullUv = new(0f, 0f, 1f, 1f);

    private UIDrawCommand[] _items = new UIDrawCommand[256];
    private readonly List<Rect> _clips = new(8);

    public int count { get; private set; }

    public ref readonly UIDrawCommand this[int index]
    {
        get
        {
            // The unsigned cast turns a negative index into a huge value, so one comparison covers
            // both ends.
            if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
            return ref _items[index];
        }
    }

    /// <summary>The clip in force for commands added now, or null when nothing clips.</summary>
    internal Rect? currentClip => _clips.Count > 0 ? _clips[^1] : null;

    internal void Clear()
    {
        // Drop string references so that old texts can be collected.
        Array.Clear(_items, 0, count);
        count = 0;
        _clips.Clear();
    }

    /// <summary>
    /// The returned reference must be filled before the next Add, because growing moves the
    /// commands to a new array.
    /// </summary>
    internal ref UIDrawCommand Add(UIDrawKind kind)
    {
        if (count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        ref var c = ref _items[count++];
        c = default;
        c.kind = kind;
        c.texture = "";
        c.text = "";
        c.uv = FullUv;
        c.radialFill = 1f;
        return ref c;
    }

    internal void AddQuad(Vector2 center, Vector2 size, float rotation, Color color, float cornerRadius)
    {
        ref var c = ref Add(UIDrawKind.Quad);
        c.center = center;
        c.size = size;
        c.rotation = rotation;
        c.color = color;
        c.cornerRadius = cornerRadius;
    }

    internal void AddText(string text, int start, int length, Vector2 position, float fontSize, bool bold, Color color)
    {
        ref var c = ref Add(UIDrawKind.Text);
        c.text = text;
        c.start = start;
        c.length = length;
        c.position = position;
        c.fontSize = fontSize;
        c.bold = bold;
        c.color = color;
    }

    internal void PushClip(Rect screenRect)
    {
        if (_clips.Count > 0)
        {
            var outer = _clips[^1];
            var xMin = MathF.Max(outer.xMin, screenRect.xMin);
            var yMin = MathF.Max(outer.yMin, screenRect.yMin);
            var xMax = MathF.Min(outer.xMax, screenRect.xMax);
            var yMax = MathF.Min(outer.yMax, screenRect.yMax);
            // Clips that don't overlap collapse to zero size instead of going negative: x from 0
            // to 10 inside 20 to 30 gives 20 to 20.
            screenRect = Rect.MinMaxRect(xMin, yMin, MathF.Max(xMin, xMax), MathF.Max(yMin, yMax));
        }
        _clips.Add(screenRect);
        Add(UIDrawKind.PushClip).clip = screenRect;
    }

    internal void PopClip()
    {
        // A pop without a push adds no command, so pops never outnumber pushes.
        if (_clips.Count == 0) return;
        _clips.RemoveAt(_clips.Count - 1);
        Add(UIDrawKind.PopClip);
    }
}
