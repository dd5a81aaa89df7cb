namespace Vantaworks.Platform;

public enum UIDrawKind
{
    /// <summary>A filled rectangle (rounded, textured, partly filled, or a soft shadow).</summary>
    Quad = 0,

    /// <summary>A run of text in one style.</summary>
    Text = 1,

    /// <summary>Limit later commands to <see cref="UIDrawCommand.clip"/> (nested clips are already intersected).</summary>
    PushClip = 2,

    /// <summary>Back to the clip before the matching push.</summary>
    PopClip = 3,
}
