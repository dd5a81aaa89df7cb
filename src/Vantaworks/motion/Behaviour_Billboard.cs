namespace Vantaworks;

/// <summary>Keeps its object turned the way the camera looks, so it lies parallel to the view (name tags, signs).</summary>
public class Behaviour_Billboard : Behaviour
{
    public bool useMainCamera = true;
    public Camera? m_Camera;

    public override void Start()
    {
        if (useMainCamera) m_Camera = Camera.main;
    }

    // After every movement of the frame, so it faces the camera where it was drawn from.
    public override void LateUpdate()
    {
        if (!m_Camera.IsAlive()) return;
        var view = m_Camera!.transform;
        transform.LookAt(transform.position + view.forward, view.up);
    }
}
