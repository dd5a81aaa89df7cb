namespace Vantaworks;

/// <summary>
/// Recorded motion shared by a recorder and a playback: one <see cref="TransformData"/> per object,
/// matched by position in the list. It lives for the run, so a record outlasts a scene reload; it is
/// never saved.
/// </summary>
public class Data_TransformRecord : DataAsset
{
    public List<TransformData> transforms = new();

    /// <summary>Appends <paramref name="qtt"/> empty entries.</summary>
    public void AddTransform(int qtt)
    {
        for (var i = 0; i < qtt; i++) transforms.Add(new TransformData());
    }

    public void EraseAllData() => transforms = new List<TransformData>();
}
