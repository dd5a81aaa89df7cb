using Vantaworks.Platform;
using RL = Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;
using Rectangle = Raylib_cs.Rectangle;

namespace Vantaworks.Desktop;

/// <summary>
/// What the designer's live reload says in the window: a banner across the top with the first
/// problems of a save that did not validate (until a later save does), and a short "reloaded" toast
/// when the open scene started again with new content.
/// </summary>
public sealed class ContentReloadOverlay
{
    private const int TextSize = 20;
    private const int Margin = 10;

    private readonly List<string> _lines = new();
    private IReadOnlyList<string>? _wrappedFor;
    private int _wrappedWidth;

    public void Draw()
    {
        var reloader = ContentReloader.current;
        if (reloader is null) return;
        var width = RL.GetScreenWidth();
        if (reloader.problems.Count > 0) DrawBanner(reloader.problems, width);
        if (reloader.toastVisible) DrawToast(reloader, width);
    }

    private void DrawBanner(IReadOnlyList<string> problems, int width)
    {
        // Wrapped again only when the problems or the window change, not every frame.
        if (!ReferenceEquals(problems, _wrappedFor) || width != _wrappedWidth) Wrap(problems, width);
        var lineHeight = TextSize + 4;
        var height = Margin * 2 + lineHeight * _lines.Count;
        RL.DrawRectangle(0, 0, width, height, new RColor(150, 24, 36, 235));
        RL.DrawRectangle(0, height, width, 3, new RColor(255, 200, 60, 255));
        for (var i = 0; i < _lines.Count; i++)
        {
            var color = i == 0 ? new RColor(255, 220, 120, 255) : new RColor(255, 255, 255, 255);
            RL.DrawText(_lines[i], Margin, Margin + i * lineHeight, TextSize, color);
        }
    }

    private void Wrap(IReadOnlyList<string> problems, int width)
    {
        _wrappedFor = problems;
        _wrappedWidth = width;
        _lines.Clear();
        var room = Math.Max(80, width - Margin * 2);
        _lines.Add($"Content not reloaded: {problems.Count} problem(s)");
        var shown = Math.Min(problems.Count, ContentReloader.BannerLines);
        for (var i = 0; i < shown; i++) WrapInto(problems[i], room);
        if (problems.Count > shown) _lines.Add($"... and {problems.Count - shown} more in the log");
    }

    private void WrapInto(string text, int room)
    {
        var indent = "";
        while (text.Length > 0)
        {
            var take = text.Length;
            while (take > 1 && RL.MeasureText(indent + text[..take], TextSize) > room)
            {
                // Break at a space when there is one in the line, else mid-word.
                var space = text.LastIndexOf(' ', take - 1, take - 1);
                take = space > 0 ? space : take - 1;
            }
            _lines.Add(indent + text[..take]);
            text = text[take..].TrimStart();
            indent = "    ";
        }
    }

    private static void DrawToast(ContentReloader reloader, int width)
    {
        var age = Time.unscaledTime - reloader.toastShownAt;
        var fade = Math.Clamp((ContentReloader.ToastSeconds - age) / 0.4f, 0f, 1f);
        const int Size = 30;
        var textWidth = RL.MeasureText(ContentReloader.ToastText, Size);
        // Below the HUD chips along the top edge.
        var box = new Rectangle((width - textWidth) / 2f - 18f, 84f, textWidth + 36f, Size + 16f);
        RL.DrawRectangleRounded(box, 0.5f, 12, new RColor(30, 40, 60, (int)(220 * fade)));
        RL.DrawText(ContentReloader.ToastText, (int)(box.X + 18f), (int)(box.Y + 8f), Size, new RColor(140, 255, 170, (int)(255 * fade)));
    }
}
