/*
 * Prints the main camera's position, rotation and field of view to the console every thirtieth
 * frame.
 */
namespace Parrivo;
public class TmpDebugCam : Behaviour
{
    public override void LateUpdate()
    {
        if (Time.frameCount % 30 != 0) return;
        var c = Camera.main!;
        Console.WriteLine($"{Time.frameCount} dt {Time.deltaTime} cam {c.transform.position} {c.transform.eulerAngles} rot {c.transform.rotation} fov {c.fieldOfView}");
    }
}
