namespace Vantaworks;

/// <summary>Shakes a virtual camera through its noise stage.</summary>
public static class Extension_VirtualCamera
{
    /// <summary>Sets the noise gain to <paramref name="intensity"/>, and back to 0 after <paramref name="time"/> seconds of game time.</summary>
    public static void Shake(VirtualCamera? vCam, float time, float intensity)
    {
        if (!vCam.IsAlive())
        {
            Log.Error("Extension_VirtualCamera.Shake: there is no virtual camera to shake.");
            return;
        }
        var noise = vCam.noise;
        if (noise is null)
        {
            Log.Error($"Extension_VirtualCamera.Shake: the virtual camera '{vCam.name}' has no noise stage to shake.");
            return;
        }
        noise.amplitudeGain = intensity;
        // The camera may be gone by then (a scene load): then there is nothing to calm.
        Extension_Behaviour.DoDelayed(null, time, () =>
        {
            if (noise.IsAlive()) noise.amplitudeGain = 0f;
        }, false);
    }
}
