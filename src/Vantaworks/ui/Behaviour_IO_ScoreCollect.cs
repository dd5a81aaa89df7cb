namespace Vantaworks;

/// <summary>A pick-up worth <c>_scoreAmount</c> points to the first competitor that touches it; then it is removed.</summary>
public class Behaviour_IO_ScoreCollect : Behaviour
{
    [SerializeField] private int _scoreAmount = 1;

    // Removal waits for the frame's end; a second toucher in the same frame must not be paid too.
    private bool _collected;

    public int scoreAmount => _scoreAmount;

    public override void OnEnable() => _collected = false;

    public override void OnTriggerEnter(Collider other)
    {
        if (_collected || other is null) return;
        var competitor = other.GetComponent<Behaviour_IO_Ranking>();
        if (competitor is null) return;
        _collected = true;
        competitor.AddScores(_scoreAmount);
        Destroy(gameObject);
    }
}
