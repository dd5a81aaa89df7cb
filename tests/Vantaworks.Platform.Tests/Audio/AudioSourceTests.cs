/*
 * Checks how long AudioSource plays its clips, how the mixer counts voices, and how AudioClip
 * loads files. MakeSource gives the playback tests a synthesized clip and a silent source, and
 * they advance the host's clock around the clip's length. WriteWav builds a valid file for the
 * loading test, to set beside a damaged and a missing one.
 */
namespace Vantaworks.Platform.Tests.Sound;

public class AudioSourceTests
{
    /// <summary>
    /// Turns playOnAwake off, so a sound starts only when a test asks for it. The clip is handed
    /// out but not assigned to the source.
    /// </summary>
    private static AudioSource MakeSource(out AudioClip clip, float seconds = 0.5f)
    {
        clip = AudioClip.Synthesize("beep", seconds, t => MathF.Sin(t * 440f * MathF.Tau), 8000);
        var source = new GameObject("Speaker").AddComponent<AudioSource>();
        source.playOnAwake = false;
        return source;
    }

    [Fact]
    public void WithoutADeviceSoundsStillLastAsLongAsTheirClips()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        AudioMixer.device = null;
        var source = MakeSource(out var clip);
        Assert.Equal(0.5f, clip.length, 3);

        source.clip = clip;
        source.Play();
        Assert.True(source.isPlaying);
        host.Advance(0.4f);
        Assert.True(source.isPlaying);
        Assert.InRange(source.time, 0.38f, 0.45f);
        // Makes 0.55 s in all, past the 0.5 s clip.
        host.Advance(0.15f);
        Assert.False(source.isPlaying);

        source.loop = true;
        source.Play();
        // More than three lengths of the clip, so only looping can keep it playing until Stop.
        host.Advance(1.6f);
        Assert.True(source.isPlaying);
        source.Stop();
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void OneShotsCountAsPlayingAndEndWithTheirObject()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var source = MakeSource(out var clip, 0.2f);
        source.PlayOneShot(clip);
        source.PlayOneShot(clip, 0.5f);
        Assert.True(source.isPlaying);
        Assert.Equal(2, AudioMixer.voiceCount);
        host.Advance(0.25f);
        Assert.False(source.isPlaying);

        source.PlayOneShot(clip);
        // Deactivating ends the voice at once, with no frame in between. The one-shot after it, on
        // the inactive object, adds no voice and logs the test's only warning.
        source.gameObject.SetActive(false);
        Assert.Equal(0, AudioMixer.voiceCount);
        source.PlayOneShot(clip);
        Assert.Equal(0, AudioMixer.voiceCount);
        Assert.Single(host.log.warnings);
    }

    [Fact]
    public void AWavFileKnowsItsLengthAndABrokenOneIsReported()
    {
        using var host = new TestHost();
        var dir = Directory.CreateTempSubdirectory("clips").FullName;
        try
        {
            var good = Path.Combine(dir, "tone.wav");
            // 11025 frames at 22050 per second last 0.5 s.
            WriteWav(good, frequency: 22050, frames: 11025);
            var clip = AudioClip.Load(good);
            Assert.NotNull(clip);
            Assert.Equal(0.5f, clip!.length, 3);
            Assert.Equal("tone", clip.name);

            var bad = Path.Combine(dir, "noise.wav");
            File.WriteAllBytes(bad, new byte[] { 1, 2, 3, 4 });
            Assert.Null(AudioClip.Load(bad));
            Assert.Null(AudioClip.Load(Path.Combine(dir, "missing.ogg")));
            // One error each for the four-byte file and the missing one; both loads return null
            // and do not throw.
            Assert.Equal(2, host.log.errors.Count);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Writes silent 16-bit mono PCM. The casts to short matter, since each fixes a two-byte field,
    /// and u8 literals go out without the length prefix that Write(string) would add.
    /// </summary>
    private static void WriteWav(string path, int frequency, int frames)
    {
        using var w = new BinaryWriter(File.Create(path));
        w.Write("RIFF"u8);
        // Counts the bytes after this field: 36 of remaining header plus two per frame, so 22086
        // for 11025 frames.
        w.Write(36 + frames * 2);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(frequency);
        w.Write(frequency * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(frames * 2);
        for (var i = 0; i < frames; i++) w.Write((short)0);
    }
}
