namespace Vantaworks.Platform;

/// <summary>Keys of one property (position, rotation or scale) of one transform, by rising time.</summary>
internal sealed class ClipChannel<T> where T : struct
{
    public ClipChannel(float[] times, T[] values)
    {
        this.times = times;
        this.values = values;
    }

    public readonly float[] times;
    public readonly T[] values;

    /// <summary>The key before <paramref name="t"/> and how far towards the next one it lies.</summary>
    public void Locate(float t, out int index, out float blend)
    {
        var times = this.times;
        if (times.Length == 1 || t <= times[0])
        {
            index = 0;
            blend = 0f;
            return;
        }
        var last = times.Length - 1;
        if (t >= times[last])
        {
            index = last;
            blend = 0f;
            return;
        }
        var i = Array.BinarySearch(times, t);
        if (i >= 0)
        {
            index = i;
            blend = 0f;
            return;
        }
        index = ~i - 1;
        var span = times[index + 1] - times[index];
        blend = span > 0f ? (t - times[index]) / span : 0f;
    }
}
