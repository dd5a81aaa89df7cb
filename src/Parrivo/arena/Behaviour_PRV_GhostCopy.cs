using Vantaworks;

namespace Parrivo;

/// <summary>
/// The bonus run's ghost: when the scene starts it builds, under its own object, a see-through copy
/// of a character's active hierarchy (the same shape and order a recorder walks, meshes only: no
/// colliders, no logic) and, once the run starts, plays the last run's record on it. Without a last
/// run it stays hidden.
/// </summary>
public class Behaviour_PRV_GhostCopy : Behaviour
{
    [SerializeField] private Transform? _source;
    [SerializeField] private Data_TransformRecord? _record;
    [SerializeField] private Behaviour_TransformPlayback? _playback;
    [SerializeField] private Color _tint = new(0.75f, 0.9f, 1f, 1f);
    [SerializeField] private float _alpha = 0.4f;

    private GameObject? _copy;

    /// <summary>The built copy, or null before the scene starts or without a source.</summary>
    public GameObject? copy => _copy.IsAlive() ? _copy : null;

    /// <summary>True when there is a last run to show.</summary>
    public bool hasRun => _record is not null && _record.transforms.Count > 0 && _record.transforms[0].position.Count > 0;

    public override void Start()
    {
        if (!_source.IsAlive())
        {
            Log.Warning($"Ghost '{name}' has no character to copy.");
            return;
        }
        _copy = Mirror(_source!, transform);
        _copy.SetActive(hasRun);
        if (!hasRun) return;
        // Stand where the last run started until it plays.
        var first = _record!.transforms[0];
        _copy.transform.position = first.position[0];
        if (first.rotation.Count > 0) _copy.transform.rotation = first.rotation[0];
        _playback?.SetTarget(_copy.transform);
    }

    /// <summary>Plays the last run on the copy (bound to the start of play).</summary>
    public void Play()
    {
        if (!hasRun || copy is null || !_playback.IsAlive()) return;
        _playback!.StartPlayback();
    }

    private GameObject Mirror(Transform source, Transform parent)
    {
        var go = new GameObject(source.name + " Ghost");
        go.transform.SetParent(parent, false);
        go.transform.position = source.position;
        go.transform.rotation = source.rotation;
        go.transform.localScale = source.localScale;
        if (source.gameObject.GetComponent<MeshRenderer>() is { } renderer && renderer.IsAlive() && renderer.enabled)
        {
            var r = go.AddComponent<MeshRenderer>();
            r.mesh = renderer.mesh;
            var c = renderer.sharedMaterial?.color ?? Color.white;
            r.sharedMaterial = new Material(new Color(c.r * _tint.r, c.g * _tint.g, c.b * _tint.b, _alpha), source.name + " Ghost");
            r.receiveShadows = false;
        }
        for (var i = 0; i < source.childCount; i++)
        {
            var child = source.GetChild(i);
            if (child.gameObject.activeInHierarchy) Mirror(child, go.transform);
        }
        return go;
    }
}
