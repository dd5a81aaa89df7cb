namespace Vantaworks;

/// <summary>Points its object's forward axis at the main camera every frame (eyes that follow the viewer).</summary>
public class View_IO_CameraLookAt : Behaviour
{
    public override void LateUpdate()
    {
        var camera = Camera.main;
        if (!camera.IsAlive()) return;
        transform.LookAt(camera!.transform.position);
    }
}
