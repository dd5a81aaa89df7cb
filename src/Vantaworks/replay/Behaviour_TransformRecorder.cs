/*
 * StartRecording collects the target objects, grows the record to at least one entry for each and
 * starts the Record coroutine, which calls Sample once per physics step. StopRecording ends it
 * through the _stop flag, EraseAllData by stopping the coroutine itself. Objects and entries are
 * paired by list index, so a playback must collect the same hierarchy in the same order.
 */
using System.Collections;

namespace Vantaworks;

/// <summary>
/// Samples the world position, world rotation and local scale of an object (and, with
/// <c>_getAllChildren</c>, of its active descendants) once per physics step into a shared
/// <see cref="Data_TransformRecord"/>, after whatever the record already holds.
/// </summary>
public class Behaviour_TransformRecorder : Behaviour
{
    private static readonly WaitForFixedUpdate PhysicsStep = new();

    [SerializeField] private Data_TransformRecord? _transformData;
    [SerializeField] private Transform? _targetTransform;
    [SerializeField] private bool _recordPosition = true;
    [SerializeField] private bool _recordRotation = true;
    [SerializeField] private bool _recordScale = true;
    [SerializeField] private bool _getAllChildren;
    [SerializeField] private bool _stop;

    private readonly List<Transform> _transforms = new();
    private Coroutine? _routineHandle;

    public Data_TransformRecord? transformData => _transformData;

    /// <summary>True while a recording runs.</summary>
    public bool isRecording => _routineHandle is { isDone: false };

    public void StartRecording()
    {
        if (isRecording)
        {
            Log.Error("Already Recording");
            return;
        }
        if (_transformData is null)
        {
            Log.Warning($"Behaviour_TransformRecorder on '{name}' has no record to write; nothing is recorded.");
            return;
        }
        TransformHierarchy.Collect(_targetTransform, _getAllChildren, _transforms);
        // Entries are only appended here: 5 objects against 3 entries adds 2, while a record with
        // more entries than objects keeps them, the extras unsampled.
        var missing = _transforms.Count - _transformData.transforms.Count;
        if (missing > 0) _transformData.AddTransform(missing);
        var routine = StartCoroutine(Record());
        _routineHandle = routine.isDone ? null : routine;
    }

    public void StopRecording()
    {
        // Only raises the flag; isRecording stays true until Record sees it on its next pass.
        if (isRecording) _stop = true;
    }

    public void EraseAllData()
    {
        if (_routineHandle is not null)
        {
            // A routine stopped from outside does not reach its own clearing of the handle, so
            // that is done here.
            StopCoroutine(_routineHandle);
            _routineHandle = null;
        }
        _transformData?.EraseAllData();
    }

    // A recording cut off by switching the object off must not block the next start.
    public override void OnDisable()
    {
        if (_routineHandle is { isDone: true }) _routineHandle = null;
    }

    private IEnumerator Record()
    {
        // A flag left set beforehand would end the recording before its first sample.
        _stop = false;
        while (true)
        {
            if (_stop)
            {
                _stop = false;
                _routineHandle = null;
                yield break;
            }
            Sample();
            yield return PhysicsStep;
        }
    }

    private void Sample()
    {
        var entries = _transformData!.transforms;
        for (var i = 0; i < _transforms.Count && i < entries.Count; i++)
        {
            var t = _transforms[i];
            // An object no longer alive is skipped but keeps its index, so those after it still
            // match their entries.
            if (!t.IsAlive()) continue;
            var entry = entries[i];
            if (_recordPosition) entry.position.Add(t.position);
            if (_recordRotation) entry.rotation.Add(t.rotation);
            if (_recordScale) entry.scale.Add(t.localScale);
        }
    }
}
