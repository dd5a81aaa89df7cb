using System.Globalization;
using YamlDotNet.RepresentationModel;

namespace Vantaworks.Platform;

/// <summary>
/// A sound written as a small recipe (a .yaml file beside the game's sounds): voices, each an
/// oscillator or noise with a pitch sweep and an envelope, played once or along a note pattern, and
/// the loudness the whole sound is brought to. See <see cref="SoundSynthesizer"/> for how it sounds.
/// </summary>
public sealed class SoundRecipe
{
    public enum Wave
    {
        Sine,
        Triangle,
        Square,
        Saw,
        Noise,
    }

    /// <summary>One layer of the sound.</summary>
    public sealed class Voice
    {
        public Wave wave = Wave.Sine;

        /// <summary>Start and end frequency in Hz (an exponential sweep over each note); equal for a steady tone.</summary>
        public float pitchFrom = 440f, pitchTo = 440f;

        public float attack = 0.005f, hold, release = 0.1f;

        public float gain = 1f;

        /// <summary>Seconds before a one-shot voice starts.</summary>
        public float delay;

        /// <summary>One-pole low-pass in Hz; 0 leaves the wave as it is.</summary>
        public float lowpass;

        /// <summary>Pulse width of a square wave, 0 to 1.</summary>
        public float duty = 0.5f;

        /// <summary>Pattern steps: a note ("C5", "F#4", "Bb3"), "x" (a hit at the voice's pitch), "-" (hold the last), "." (rest). Empty: one note at <see cref="delay"/>.</summary>
        public string[] notes = [];
    }

    public List<Voice> voices { get; } = new();

    /// <summary>dB below full scale of the loudest 50 ms, which the sound is scaled to.</summary>
    public float loudness { get; private set; } = -16f;

    /// <summary>Beats per minute and beats per pattern step.</summary>
    public float tempo { get; private set; } = 120f;

    public float step { get; private set; } = 0.5f;

    /// <summary>Seconds of sound; 0 means as long as the voices last (a pattern: exactly its steps, so it loops).</summary>
    public float length { get; private set; }

    public int sampleRate { get; private set; } = 44100;

    public int seed { get; private set; } = 1;

    /// <summary>Seconds per pattern step.</summary>
    public float stepSeconds => 60f / tempo * step;

    /// <summary>Reads the recipe in <paramref name="yaml"/>; null with <paramref name="problem"/> ("line N: …") when it is not one.</summary>
    public static SoundRecipe? Parse(string yaml, out string problem)
    {
        problem = "";
        var stream = new YamlStream();
        try
        {
            stream.Load(new StringReader(yaml));
        }
        catch (YamlDotNet.Core.YamlException e)
        {
            problem = $"line {e.Start.Line}: {e.Message}";
            return null;
        }
        if (stream.Documents.Count == 0 || stream.Documents[0].RootNode is not YamlMappingNode root)
        {
            problem = "line 1: a sound recipe is a mapping with 'voices:'";
            return null;
        }
        var recipe = new SoundRecipe();
        try
        {
            foreach (var (k, v) in root.Children)
            {
                var key = ((YamlScalarNode)k).Value;
                switch (key)
                {
                    case "loudness": recipe.loudness = Number(v, -60f, 0f); break;
                    case "tempo": recipe.tempo = Number(v, 20f, 400f); break;
                    case "step": recipe.step = Number(v, 0.0625f, 8f); break;
                    case "length": recipe.length = Number(v, 0f, 120f); break;
                    case "sampleRate": recipe.sampleRate = (int)Number(v, 8000f, 96000f); break;
                    case "seed": recipe.seed = (int)Number(v, 0f, int.MaxValue); break;
                    case "voices":
                        if (v is not YamlSequenceNode list) throw new FormatException(At(v, "'voices' is a list"));
                        foreach (var item in list.Children) recipe.voices.Add(ReadVoice(item));
                        break;
                    default: throw new FormatException(At(k, $"unknown key '{key}'"));
                }
            }
        }
        catch (FormatException e)
        {
            problem = e.Message;
            return null;
        }
        if (recipe.voices.Count == 0)
        {
            problem = "line 1: the recipe has no voices";
            return null;
        }
        return recipe;
    }

    private static Voice ReadVoice(YamlNode node)
    {
        if (node is not YamlMappingNode map) throw new FormatException(At(node, "a voice is a mapping (wave, pitch, attack, release…)"));
        var voice = new Voice();
        foreach (var (k, v) in map.Children)
        {
            var key = ((YamlScalarNode)k).Value;
            switch (key)
            {
                case "wave":
                    if (!Enum.TryParse(Text(v), true, out voice.wave)) throw new FormatException(At(v, $"unknown wave '{Text(v)}' (sine, triangle, square, saw, noise)"));
                    break;
                case "pitch":
                    if (v is YamlSequenceNode sweep && sweep.Children.Count == 2)
                    {
                        voice.pitchFrom = Number(sweep.Children[0], 10f, 20000f);
                        voice.pitchTo = Number(sweep.Children[1], 10f, 20000f);
                    }
                    else
                    {
                        voice.pitchFrom = voice.pitchTo = Number(v, 10f, 20000f);
                    }
                    break;
                case "attack": voice.attack = Number(v, 0f, 10f); break;
                case "hold": voice.hold = Number(v, 0f, 30f); break;
                case "release": voice.release = Number(v, 0.001f, 10f); break;
                case "gain": voice.gain = Number(v, 0f, 4f); break;
                case "delay": voice.delay = Number(v, 0f, 30f); break;
                case "lowpass": voice.lowpass = Number(v, 0f, 20000f); break;
                case "duty": voice.duty = Number(v, 0.05f, 0.95f); break;
                case "notes":
                    voice.notes = Text(v).Split([' ', '|', '\n', '\t'], StringSplitOptions.RemoveEmptyEntries);
                    foreach (var n in voice.notes)
                    {
                        if (n is not ("." or "-" or "x") && NoteFrequency(n) is null) throw new FormatException(At(v, $"'{n}' is not a note (C4, F#5, Bb3), 'x', '-' or '.'"));
                    }
                    break;
                default: throw new FormatException(At(k, $"unknown voice key '{key}'"));
            }
        }
        return voice;
    }

    /// <summary>The frequency of a note name such as "A4" (440 Hz), "C#5" or "Bb3"; null when it is not one.</summary>
    public static float? NoteFrequency(string note)
    {
        if (note.Length < 2) return null;
        var semis = char.ToUpperInvariant(note[0]) switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11, _ => -1,
        };
        if (semis < 0) return null;
        var i = 1;
        if (note[i] == '#') { semis++; i++; }
        else if (note[i] == 'b') { semis--; i++; }
        if (!int.TryParse(note.AsSpan(i), NumberStyles.Integer, CultureInfo.InvariantCulture, out var octave) || octave < 0 || octave > 8) return null;
        var midi = (octave + 1) * 12 + semis;
        return 440f * MathF.Pow(2f, (midi - 69) / 12f);
    }

    private static string Text(YamlNode node) => node is YamlScalarNode s ? s.Value ?? "" : throw new FormatException(At(node, "expected a single value"));

    private static float Number(YamlNode node, float min, float max)
    {
        var text = Text(node);
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !float.IsFinite(value))
            throw new FormatException(At(node, $"'{text}' is not a number"));
        if (value < min || value > max) throw new FormatException(At(node, $"{text} is outside {min.ToString(CultureInfo.InvariantCulture)}…{max.ToString(CultureInfo.InvariantCulture)}"));
        return value;
    }

    private static string At(YamlNode node, string message) => $"line {node.Start.Line}: {message}";
}
