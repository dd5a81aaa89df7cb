using System.Collections;

namespace Vantaworks;

/// <summary>
/// Drives an object (and, with <c>_getAllChildren</c>, its active descendants, in the recorder's
/// order) through a <see cref="Data_TransformRecord"/>, one sample per physics step, each reached by
/// a short tween. It ends when every played channel has reached its last sample.
/// </summary>
public class Behaviour_TransformPlayback : Behaviour
{
    private static readonly WaitForFixedUpdate PhysicsStep = new();

    [SerializeField] private Data_TransformRecord? _transformData;
    [SerializeField] private Transform? _targetTransform;
    [SerializeField] private bool _playPosition = true;
    [SerializeField] private bool _playRotation = true;
    [SerializeField] private bool _playScale = true;
    [SerializeField] private bool _getAllChildren;
    [SerializeField] private float _tweenAdjustTime = 0.01f;

    public bool stop;

    private readonly List<Transform> _transforms = new();
    private Coroutine? _routineHandle;
    private int _currentFrame;

    public int currentFrame => _currentFrame;

    /// <summary>True while a playback runs.</summary>
    public bool isPlaying => _routineHandle is { isDone: false };

    public void SetTarget(Transform? target) => _targetTransform = target;

    public void StartPlayback() => StartPlaybackFromFrame(0);

    public void StartPlaybackFromFrame(int frame)
    {
        if (isPlaying)
        {
            Log.Error("Playback Already Playing");
            return;
        }
        TransformHierarchy.Collect(_targetTransform, _getAllChildren, _transforms);
        var routine = StartCoroutine(Play(Math.Max(0, frame)));
        _routineHandle = routine.isDone ? null : routine;
    }

    public void ResumePlayback() => StartPlaybackFromFrame(_currentFrame);

    public void StopPlayback()
    {
        if (!isPlaying)
        {
            Log.Error("No Playback Playing");
            return;
        }
        stop = true;
    }

    // A playback cut off by switching the object off must not block the next start.
    public override void OnDisable()
    {
        if (_routineHandle is { isDone: true }) _routineHandle = null;
    }

    private IEnumerator Play(int startFrame)
    {
        stop = false;
        _currentFrame = startFrame;
        while (true)
        {
            if (stop)
            {
                _routineHandle = null;
                yield break;
            }
            if (PlayFrame())
            {
                _routineHandle = null;
                yield break;
            }
            _currentFrame++;
            yield return PhysicsStep;
        }
    }

    /// <summary>Tweens every object to the current sample; true when no played channel has any sample after it.</summary>
    private bool PlayFrame()
    {
        var done = true;
        var entries = _transformData?.transforms;
        if (entries is null) return true;
        var f = _currentFrame;
        for (var i = 0; i < _transforms.Count && i < entries.Count; i++)
        {
            var t = _transforms[i];
            var entry = entries[i];
            if (_playPosition)
            {
                if (f < entry.position.Count && t.IsAlive()) t.TweenPosition(entry.position[f], _tweenAdjustTime);
                done &= f >= entry.position.Count - 1;
            }
            if (_playRotation)
            {
                if (f < entry.rotation.Count && t.IsAlive()) t.TweenRotation(entry.rotation[f].eulerAngles, _tweenAdjustTime);
                done &= f >= entry.rotation.Count - 1;
            }
            if (_playScale)
            {
                if (f < entry.scale.Count && t.IsAlive()) t.TweenScale(entry.scale[f], _tweenAdjustTime);
                done &= f >= entry.scale.Count - 1;
            }
        }
        return done;
    }
}
