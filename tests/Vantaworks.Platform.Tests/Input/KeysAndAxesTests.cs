/*
 * Feeds keys and stick positions from a ScriptedInputDevice into Input and checks what a game
 * reads back. Each test installs the device once the TestHost exists, then changes it and runs a
 * frame, since the change shows in Input from that frame on.
 */
namespace Vantaworks.Platform.Tests.InputLayer;

public class KeysAndAxesTests
{
    [Fact]
    public void KeysReportDownAndUpOnlyInTheFrameTheyChange()
    {
        using var host = new TestHost();
        var device = new ScriptedInputDevice();
        Input.Install(device);

        device.Press(KeyCode.Space);
        host.Frame();
        Assert.True(Input.GetKeyDown(KeyCode.Space));
        Assert.True(Input.GetKey(KeyCode.Space));
        host.Frame();
        Assert.False(Input.GetKeyDown(KeyCode.Space));
        Assert.True(Input.GetKey(KeyCode.Space));
        device.Release(KeyCode.Space);
        host.Frame();
        Assert.True(Input.GetKeyUp(KeyCode.Space));
        Assert.False(Input.GetKey(KeyCode.Space));
        host.Frame();
        Assert.False(Input.GetKeyUp(KeyCode.Space));
    }

    [Theory]
    [InlineData(KeyCode.D, 1f, 0f)]
    [InlineData(KeyCode.LeftArrow, -1f, 0f)]
    [InlineData(KeyCode.W, 0f, 1f)]
    [InlineData(KeyCode.DownArrow, 0f, -1f)]
    public void KeysDriveTheNamedAxes(KeyCode key, float horizontal, float vertical)
    {
        using var host = new TestHost();
        var device = new ScriptedInputDevice();
        Input.Install(device);
        device.Press(key);
        host.Frame();
        // Each case drives one axis and leaves the other at 0, so the sum taken below is the value
        // of the driven axis.
        Assert.Equal(horizontal, Input.GetAxisRaw("Horizontal"));
        Assert.Equal(vertical, Input.GetAxisRaw("Vertical"));
        // The smoothed axis glides there in a third of a second.
        Assert.InRange(MathF.Abs(Input.GetAxis("Horizontal") + Input.GetAxis("Vertical")), 0.01f, 0.1f);
        // At three units a second one frame of 1/60 s gives about 0.05, inside the range above;
        // 0.4 s is enough for the whole way.
        host.Advance(0.4f);
        Assert.Equal(horizontal, Input.GetAxis("Horizontal"), 4);
        Assert.Equal(vertical, Input.GetAxis("Vertical"), 4);

        device.Release(key);
        host.Advance(0.4f);
        Assert.Equal(0f, Input.GetAxis("Horizontal"));
        Assert.Equal(0f, Input.GetAxis("Vertical"));
    }

    [Fact]
    public void TheStickWinsOverKeysAndUnknownAxesAreReportedOnce()
    {
        using var host = new TestHost();
        var device = new ScriptedInputDevice();
        Input.Install(device);
        device.Press(KeyCode.A);
        device.SetStick(new Vector2(0.5f, 0.25f));
        host.Frame();
        // A alone would give -1. The stick replaces that value instead of adding to it, and
        // arrives in full without gliding.
        Assert.Equal(0.5f, Input.GetAxis("Horizontal"));
        Assert.Equal(0.25f, Input.GetAxis("Vertical"));

        // Inside the dead zone the stick counts as centred and the keys take over.
        device.SetStick(new Vector2(0.1f, 0f));
        host.Frame();
        Assert.Equal(-1f, Input.GetAxisRaw("Horizontal"));

        Assert.Equal(0f, Input.GetAxis("Jump"));
        // Read a second time on purpose: the answer is 0 again, but no second error is logged.
        Assert.Equal(0f, Input.GetAxis("Jump"));
        Assert.Single(host.log.errors);
    }
}
