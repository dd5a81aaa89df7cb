/*
 * Start shows the first colour, then Update moves currentColor every frame towards the entry after
 * currentColorID and copies it to the text. The index advances only on arrival, wrapping at the
 * end of the array. The fields are public and may change between frames, so Update checks the
 * array and index again each time.
 */
namespace Vantaworks;

/// <summary>Makes the text on its object glide through <see cref="colorRange"/> in a loop, each channel at <see cref="switchSpeed"/> per second.</summary>
public class Behaviour_TextColorRandomizer : Behaviour
{
    // Two colours this close count as the same (the glide never overshoots, but floats drift).
    private const float SameColorEpsilon = 1e-5f;

    public float switchSpeed = 1f;
    public Color[] colorRange = Array.Empty<Color>();
    public Color currentColor;
    public int currentColorID;

    private TextGraphic? _text;

    public override void Start()
    {
        _text = GetComponent<TextGraphic>();
        if (colorRange is null || colorRange.Length == 0)
        {
            Log.Warning($"Behaviour_TextColorRandomizer '{name}': no colours to glide through; the text keeps its colour.");
            return;
        }
        currentColor = colorRange[0];
        if (_text is not null) _text.color = currentColor;
    }

    public override void Update()
    {
        var range = colorRange;
        if (range is null || range.Length == 0) return;
        // The unsigned cast turns a negative index into a huge number, so one test catches both
        // ends, including an index left over from a longer array.
        if ((uint)currentColorID >= (uint)range.Length) currentColorID = 0;
        var next = currentColorID + 1;
        // The last colour leads back to the first; a single colour is its own target.
        var target = next < range.Length ? range[next] : range[0];
        // At speed 1 and a 0.02 s frame, each channel moves at most 0.02, so a gap of 0.5 takes
        // about 25 frames. Channels with smaller gaps arrive earlier and wait.
        var step = switchSpeed * Time.deltaTime;
        currentColor = new Color(
            Mathf.MoveTowards(currentColor.r, target.r, step),
            Mathf.MoveTowards(currentColor.g, target.g, step),
            Mathf.MoveTowards(currentColor.b, target.b, step),
            Mathf.MoveTowards(currentColor.a, target.a, step));
        if (_text is not null) _text.color = currentColor;
        if (Same(currentColor, target))
        {
            currentColorID++;
            if (currentColorID >= range.Length) currentColorID = 0;
        }
    }

    private static bool Same(Color x, Color y)
    {
        float dr = x.r - y.r, dg = x.g - y.g, db = x.b - y.b, da = x.a - y.a;
        // Compares squared distance with the squared tolerance, which avoids a square root.
        return dr * dr + dg * dg + db * db + da * da < SameColorEpsilon * SameColorEpsilon;
    }
}
