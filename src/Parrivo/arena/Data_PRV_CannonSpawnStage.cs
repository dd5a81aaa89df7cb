namespace Parrivo;

/// <summary>
/// One stage of a level's cannon waves: how many cannons a wave brings (upper bound excluded), how
/// long the pause before a wave lasts, and how long the stage lasts before the next takes over.
/// </summary>
public sealed class Data_PRV_CannonSpawnStage : DataAsset
{
    [SerializeField] private int _minCannonAtSameTime;
    [SerializeField] private int _maxCannonAtSameTime;
    [SerializeField] private float _minWaitTimeToSpawn;
    [SerializeField] private float _maxWaitTimeToSpawn;
    [SerializeField] private float _timeToNextStage = 10f;

    public int minCannonAtSameTime => _minCannonAtSameTime;

    public int maxCannonAtSameTime => _maxCannonAtSameTime;

    public float minWaitTimeToSpawn => _minWaitTimeToSpawn;

    public float maxWaitTimeToSpawn => _maxWaitTimeToSpawn;

    public float timeToNextStage => _timeToNextStage;

    public override void OnLoaded()
    {
        // Stage data keeps min <= max; a reversed pair still loads, but the designer should know.
        if (_minCannonAtSameTime > _maxCannonAtSameTime)
            Log.Warning($"Cannon stage '{name}': _minCannonAtSameTime ({_minCannonAtSameTime}) is above _maxCannonAtSameTime ({_maxCannonAtSameTime}); every wave brings {_minCannonAtSameTime}.");
        if (_minWaitTimeToSpawn > _maxWaitTimeToSpawn)
            Log.Warning($"Cannon stage '{name}': _minWaitTimeToSpawn ({_minWaitTimeToSpawn}) is above _maxWaitTimeToSpawn ({_maxWaitTimeToSpawn}).");
    }
}
