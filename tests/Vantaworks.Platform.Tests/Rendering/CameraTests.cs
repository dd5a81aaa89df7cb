/*
 * Checks how cameras turn world points into viewport and screen points and back into rays, and
 * which camera counts as the main one. The projection tests fix the screen size at 540 × 960,
 * because the aspect ratio decides where a point lands sideways. AssertNear at the end compares
 * vectors with a tolerance and also serves the renderer tests.
 */
namespace Vantaworks.Platform.Tests.Rendering;

public class CameraTests
{
    private static Camera MakeCamera(Vector3 position, Quaternion rotation, float fov = 60f, string tag = "MainCamera")
    {
        var go = new GameObject("Camera") { tag = tag };
        go.transform.SetPositionAndRotation(position, rotation);
        var cam = go.AddComponent<Camera>();
        cam.fieldOfView = fov;
        return cam;
    }

    [Fact]
    public void ViewportStartsBottomLeftWithDepthInZ()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        Screen.SetSize(540, 960);
        var cam = MakeCamera(Vector3.Zero, Quaternion.Identity);
        // The field of view is the full vertical angle, so half of 60 degrees gives the half
        // height: at depth 10 about 5.77 up and, times 540 / 960, about 3.25 to the side.
        var tan = MathF.Tan(30f * Mathf.Deg2Rad);
        var halfHeight = 10f * tan;
        var halfWidth = halfHeight * 540f / 960f;

        AssertNear(new Vector3(0.5f, 0.5f, 10f), cam.WorldToViewportPoint(new Vector3(0f, 0f, 10f)));
        AssertNear(new Vector3(0f, 0f, 10f), cam.WorldToViewportPoint(new Vector3(-halfWidth, -halfHeight, 10f)));
        AssertNear(new Vector3(1f, 1f, 10f), cam.WorldToViewportPoint(new Vector3(halfWidth, halfHeight, 10f)));
        // Screen points are in pixels counted from the bottom left, so the bottom right corner is
        // (540, 0).
        AssertNear(new Vector3(540f, 0f, 10f), cam.WorldToScreenPoint(new Vector3(halfWidth, -halfHeight, 10f)));
        // Behind the camera the projection mirrors through the centre and z turns negative.
        var behind = cam.WorldToViewportPoint(new Vector3(halfWidth, halfHeight, -10f));
        AssertNear(new Vector3(0f, 0f, -10f), behind);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(540f, 960f)]
    [InlineData(100f, 700f)]
    [InlineData(270f, 480f)]
    public void ScreenPointToRayComesBackToTheSamePixel(float x, float y)
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        Screen.SetSize(540, 960);
        // Above the arena, looking down at 40 degrees and turned to the right.
        var cam = MakeCamera(new Vector3(2f, 8f, -6f), Quaternion.Euler(40f, 30f, 0f), fov: 50f);

        var ray = cam.ScreenPointToRay(new Vector3(x, y, 0f));
        Assert.Equal(1f, ray.direction.Length(), 4);
        // Any distance along the ray must land on the same pixel; 12 is just one to test with.
        var world = ray.GetPoint(12f);
        var back = cam.WorldToScreenPoint(world);
        Assert.Equal(x, back.X, 2);
        Assert.Equal(y, back.Y, 2);
        Assert.True(back.Z > 0f);
        AssertNear(world, cam.ViewportToWorldPoint(cam.WorldToViewportPoint(world)), 1e-3f);
    }

    [Fact]
    public void ACameraTurnedRightLooksAlongPlusX()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var cam = MakeCamera(Vector3.Zero, Quaternion.Euler(0f, 90f, 0f));
        // The ray through the middle of the screen is the camera's forward direction: +Z turned 90
        // degrees about Y becomes +X.
        AssertNear(Vector3.UnitX, cam.ScreenPointToRay(new Vector3(Screen.width / 2f, Screen.height / 2f, 0f)).direction);
        // Screen right is world −Z for a camera looking along +X.
        Assert.True(cam.WorldToViewportPoint(new Vector3(5f, 0f, -1f)).X > 0.5f);
    }

    [Fact]
    public void MainIsTheEnabledCameraTaggedMainCamera()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        // This camera stays enabled throughout, so each null below shows that an untagged camera
        // is never taken instead.
        var other = MakeCamera(Vector3.Zero, Quaternion.Identity, tag: "Untagged");
        Assert.Null(Camera.main);
        var main = MakeCamera(Vector3.One, Quaternion.Identity);
        Assert.Same(main, Camera.main);
        main.enabled = false;
        Assert.Null(Camera.main);
        main.enabled = true;
        main.gameObject.SetActive(false);
        Assert.Null(Camera.main);
        // Switched on again first, so that the last null comes from the destruction and not from
        // the object still being off.
        main.gameObject.SetActive(true);
        EngineObject.Destroy(main.gameObject);
        host.Frame();
        Assert.Null(Camera.main);
        Assert.Equal(1, Camera.allCamerasCount);
        Assert.True(other.IsAlive());
    }

    internal static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        // A result with NaN in it fails, because no comparison with NaN is true.
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"Expected {expected}, got {actual}.");
    }
}
