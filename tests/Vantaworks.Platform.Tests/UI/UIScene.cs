/*
 * Gives interface tests a running host, a canvas and a scripted mouse and keyboard. The
 * constructor starts the host and loads a scene before it sets the screen size, installs the input
 * device and creates the canvas. The input helpers change the device first and then run a frame,
 * so the change has been processed when they return.
 */
namespace Vantaworks.Platform.Tests.UI;

/// <summary>A portrait screen with one overlay canvas and a mouse the test moves.</summary>
internal sealed class UIScene : IDisposable
{
    public readonly TestHost host;
    public readonly ScriptedInputDevice pointer = new();
    public readonly Canvas canvas;

    public UIScene(int width = 1080, int height = 1920)
    {
        host = new TestHost();
        host.LoadEmptyScene();
        Screen.SetSize(width, height);
        Input.Install(pointer);
        canvas = UIFactory.CreateCanvas();
    }

    public Transform root => canvas.transform;

    public static RectTransform Element(Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        var rt = UIFactory.CreateRect("Element", parent, sizeDelta);
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.pivot = pivot;
        rt.anchoredPosition = anchoredPosition;
        return rt;
    }

    public void MoveTo(Vector2 position, int frames = 1)
    {
        // The button state is left alone, so a move between Press and Release is a drag.
        pointer.MoveMouse(position);
        host.Frame(frames);
    }

    public void Press(Vector2 position)
    {
        pointer.MoveMouse(position);
        pointer.SetMouseButton(0, true);
        host.Frame();
    }

    public void Release(Vector2 position)
    {
        pointer.MoveMouse(position);
        pointer.SetMouseButton(0, false);
        host.Frame();
    }

    public void Click(Vector2 position)
    {
        // Down and up fall in separate frames.
        Press(position);
        Release(position);
    }

    public void Key(KeyCode key)
    {
        pointer.Press(key);
        host.Frame();
        pointer.Release(key);
        host.Frame();
    }

    public void Dispose()
    {
        // The screen size is static, so it is put back for the next test.
        Screen.SetSize(Screen.defaultWidth, Screen.defaultHeight);
        host.Dispose();
    }
}
