using System.Buffers.Binary;

namespace Vantaworks.Platform;

/// <summary>
/// A sound: a WAV or Ogg Vorbis file in content, a sound recipe (.yaml, rendered when loaded, see
/// <see cref="SoundSynthesizer"/>), or samples made in code (<see cref="Synthesize"/>).
/// Its length is known without a sound device, so timing works silently too.
/// </summary>
public sealed class AudioClip : DataAsset
{
    [SerializeField] private string _path = "";

    private float[]? _data;
    private RecipeSound? _recipe;

    /// <summary>Content path of the file, "" for a clip made in code.</summary>
    public string path => _path;

    /// <summary>The file on disk (absolute), or "" for a clip made in code.</summary>
    public string fullPath => _path.Length == 0 ? "" : Path.IsPathRooted(_path) ? _path : Path.Combine(Application.contentPath, _path);

    /// <summary>Seconds of sound.</summary>
    public float length => frequency > 0 ? (float)samples / frequency : 0f;

    /// <summary>Sample frames (per channel).</summary>
    public int samples { get; private set; }

    public int channels { get; private set; } = 1;

    /// <summary>Sample rate in Hz.</summary>
    public int frequency { get; private set; }

    /// <summary>True once the clip knows its length (a readable file, or samples made in code).</summary>
    public bool isValid => frequency > 0 && samples > 0;

    /// <summary>Interleaved samples from −1 to 1 for a clip made in code or from a recipe (rendered when first asked for); empty for a sound file.</summary>
    public ReadOnlySpan<float> sampleData => _recipe is not null ? _recipe.samples : _data;

    /// <summary>What a device may cache the sound by: the shared recipe of a recipe clip (so its copies share one sound), the clip itself otherwise.</summary>
    public object soundIdentity => _recipe is not null ? _recipe : this;

    /// <summary>Bumped whenever the samples change, so devices know to reload.</summary>
    public int version { get; private set; }

    /// <summary>A clip from a .wav, .ogg or recipe .yaml file (a path inside content, or absolute); null, with an error line, when it cannot be read.</summary>
    public static AudioClip? Load(string filePath)
    {
        var clip = new AudioClip { name = Path.GetFileNameWithoutExtension(filePath ?? ""), _path = filePath ?? "" };
        return clip.ReadHeader() ? clip : null;
    }

    /// <summary>A clip of <paramref name="data"/> (interleaved, −1 to 1).</summary>
    public static AudioClip Create(string name, float[] data, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (channels < 1 || frequency < 1) throw new ArgumentException("A clip needs at least one channel and a positive sample rate.");
        var clip = new AudioClip { name = name, channels = channels, frequency = frequency };
        clip.SetData(data);
        return clip;
    }

    /// <summary>A mono clip of <paramref name="seconds"/> whose sample at time t is <paramref name="wave"/>(t), kept within −1…1.</summary>
    public static AudioClip Synthesize(string name, float seconds, Func<float, float> wave, int frequency = 44100)
    {
        ArgumentNullException.ThrowIfNull(wave);
        var n = Math.Max(1, (int)MathF.Round(MathF.Max(0f, seconds) * frequency));
        var data = new float[n];
        for (var i = 0; i < n; i++)
        {
            var v = wave((float)i / frequency);
            data[i] = float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;
        }
        return Create(name, data, 1, frequency);
    }

    /// <summary>Replaces the samples of a clip made in code.</summary>
    public void SetData(float[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        _data = data;
        _recipe = null;
        samples = data.Length / Math.Max(1, channels);
        version++;
    }

    public override void OnLoaded()
    {
        // A clip written in place is named after its file, so logs and devices can tell clips apart.
        if (_path.Length > 0 && (name.Length == 0 || name == nameof(AudioClip))) name = Path.GetFileNameWithoutExtension(_path);
        if (_path.Length > 0 && frequency == 0) ReadHeader();
    }

    private bool ReadHeader()
    {
        var file = fullPath;
        try
        {
            using var stream = File.OpenRead(file);
            var ok = Path.GetExtension(file).ToLowerInvariant() switch
            {
                ".wav" => ReadWav(stream),
                ".ogg" => ReadOgg(stream),
                ".yaml" => ReadRecipe(file),
                _ => Fail($"'{_path}' is not a .wav or .ogg file"),
            };
            if (ok) version++;
            return ok;
        }
        catch (IOException e)
        {
            return Fail($"cannot read '{_path}': {e.Message}");
        }
        catch (UnauthorizedAccessException e)
        {
            return Fail($"cannot read '{_path}': {e.Message}");
        }
    }

    private bool ReadRecipe(string file)
    {
        if (!SoundSynthesizer.TryLoadSound(file, out var sound, out var problem)) return Fail($"recipe '{_path}': {problem}");
        channels = 1;
        frequency = sound.sampleRate;
        // Shared with every clip of the same recipe: the samples are never written to.
        _recipe = sound;
        _data = null;
        samples = sound.sampleCount;
        return true;
    }

    private bool ReadWav(Stream s)
    {
        Span<byte> head = stackalloc byte[12];
        if (s.Read(head) != 12 || !head[..4].SequenceEqual("RIFF"u8) || !head[8..12].SequenceEqual("WAVE"u8)) return Fail($"'{_path}' is not a WAV file");
        Span<byte> chunk = stackalloc byte[8];
        Span<byte> fmt = stackalloc byte[16];
        var bits = 0;
        while (s.Read(chunk) == 8)
        {
            var size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
            if (chunk[..4].SequenceEqual("fmt "u8))
            {
                if (size < 16 || s.Read(fmt) != 16) return Fail($"'{_path}' has a broken format chunk");
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
                frequency = (int)BinaryPrimitives.ReadUInt32LittleEndian(fmt[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
                s.Seek(size - 16 + (size & 1), SeekOrigin.Current);
            }
            else if (chunk[..4].SequenceEqual("data"u8))
            {
                if (channels < 1 || frequency < 1 || bits < 8) return Fail($"'{_path}' has its data before a valid format chunk");
                var available = Math.Min(size, (uint)Math.Max(0, s.Length - s.Position));
                samples = (int)(available / (uint)(channels * (bits / 8)));
                return samples > 0 || Fail($"'{_path}' holds no sound");
            }
            else
            {
                s.Seek(size + (size & 1), SeekOrigin.Current);
            }
        }
        return Fail($"'{_path}' has no sound data");
    }

    private bool ReadOgg(Stream s)
    {
        // The identification header sits in the first page; the last page's granule position is the sample count.
        Span<byte> first = stackalloc byte[58];
        if (s.Read(first) < 58 || !first[..4].SequenceEqual("OggS"u8)) return Fail($"'{_path}' is not an Ogg file");
        var segments = first[26];
        var packet = 27 + segments;
        if (packet + 16 > first.Length || first[packet] != 1 || !first.Slice(packet + 1, 6).SequenceEqual("vorbis"u8)) return Fail($"'{_path}' is not Ogg Vorbis");
        channels = first[packet + 11];
        frequency = (int)BinaryPrimitives.ReadUInt32LittleEndian(first[(packet + 12)..]);
        var tail = (int)Math.Min(s.Length, 65536);
        var buffer = new byte[tail];
        s.Seek(-tail, SeekOrigin.End);
        s.ReadExactly(buffer);
        for (var i = tail - 14; i >= 0; i--)
        {
            if (buffer[i] != 'O' || buffer[i + 1] != 'g' || buffer[i + 2] != 'g' || buffer[i + 3] != 'S') continue;
            var granule = BinaryPrimitives.ReadInt64LittleEndian(buffer.AsSpan(i + 6));
            if (granule <= 0) continue;
            samples = (int)Math.Min(granule, int.MaxValue);
            return channels > 0 && frequency > 0 || Fail($"'{_path}' has a broken header");
        }
        return Fail($"'{_path}' has no sound data");
    }

    private bool Fail(string problem)
    {
        Log.Error($"Audio clip {problem}.");
        samples = 0;
        frequency = 0;
        return false;
    }
}
