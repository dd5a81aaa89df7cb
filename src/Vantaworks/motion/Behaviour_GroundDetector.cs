namespace Vantaworks;

/// <summary>
/// Tests for ground under the object with a downward ray a hundred times a second, and tells when
/// contact starts and ends. Its state survives disabling.
/// </summary>
public class Behaviour_GroundDetector : Behaviour
{
    public delegate void OnGroundEnterEvents();
    public delegate void OnGroundExitEvents();

    private const float DetectionPeriod = 0.01f;

    [SerializeField] private string _groundTag = "";
    [SerializeField] private LayerMask _groundLayer;
    [SerializeField] private float _range = 5f;
    [SerializeField] private bool _isGrounded;

    public event OnGroundEnterEvents? OnGroundEnter;
    public event OnGroundExitEvents? OnGroundExit;

    // A test that falls due twice in one frame (the rate is above the frame rate) sees the same world
    // from the same place: the second one keeps the first one's answer.
    private int _testedFrame = -1;
    private Vector3 _testedFrom;
    private bool _testedGrounded;

    public bool isGrounded => _isGrounded;

    public override void OnEnable() => InvokeRepeating(nameof(DetectionUpdate), DetectionPeriod, DetectionPeriod);

    public override void OnDisable() => CancelInvoke(nameof(DetectionUpdate));

    public void DetectionUpdate()
    {
        var from = transform.position;
        if (_testedFrame != Time.frameCount || from != _testedFrom)
        {
            _testedGrounded = Physics.Raycast(from, new Vector3(0f, -1f, 0f), out var hit, _range, _groundLayer.value)
                && (string.IsNullOrEmpty(_groundTag) || hit.collider.gameObject.CompareTag(_groundTag));
            _testedFrame = Time.frameCount;
            _testedFrom = from;
        }
        var grounded = _testedGrounded;
        if (grounded && !_isGrounded)
        {
            _isGrounded = true;
            OnGroundEnter?.Invoke();
        }
        else if (!grounded && _isGrounded)
        {
            _isGrounded = false;
            OnGroundExit?.Invoke();
        }
    }
}
