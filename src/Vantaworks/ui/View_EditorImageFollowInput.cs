/*
 * Each Update reads either the mouse or, with _useTouchLibrary set, the first touch; press and
 * release switch the image, and the object moves to the input position.
 */
namespace Vantaworks;

/// <summary>An image under the pointer or the first finger, shown only while pressed, so touches show in screen recordings.</summary>
public class View_EditorImageFollowInput : Behaviour
{
    [SerializeField] private bool _useTouchLibrary;

    private Image? _uiImage;

    public override void Awake() => _uiImage = GetComponent<Image>();

    public override void Update()
    {
        if (!_useTouchLibrary)
        {
            if (Input.GetMouseButtonDown(0)) EnableImage();
            if (Input.GetMouseButtonUp(0)) DisableImage();
            // Followed even while hidden, so the image appears in the right place on the next
            // press.
            transform.position = Input.mousePosition;
            return;
        }
        var fingers = TouchInput.fingers;
        if (fingers.Count == 0) return;
        var finger = fingers[0];
        if (finger.wentDown) EnableImage();
        // Checked after the press, so a finger that goes down and up within one frame leaves the
        // image hidden.
        if (finger.wentUp) DisableImage();
        transform.position = new Vector3(finger.screenPosition.X, finger.screenPosition.Y, 0f);
    }

    private void EnableImage()
    {
        if (_uiImage is not null) _uiImage.enabled = true;
    }

    private void DisableImage()
    {
        if (_uiImage is not null) _uiImage.enabled = false;
    }
}
