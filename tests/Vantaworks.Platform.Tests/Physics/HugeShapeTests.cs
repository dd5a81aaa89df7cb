// Not ".Physics": that would hide the Physics class.
namespace Vantaworks.Platform.Tests.PhysicsTests;

using static PhysicsTestKit;

public class HugeShapeTests
{
    // Nested scales multiply: a collider far beyond what the simulation takes is left out, said once,
    // and the rest of the world runs on (a static one, one on a body, one of two on a body).
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void AColliderTooBigForTheSimulationIsLeftOutWithOneLine(bool onBody, bool withSibling)
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        Floor();
        var root = new GameObject("giant");
        root.transform.position = new Vector3(30f, 0f, 0f);
        root.transform.localScale = new Vector3(1e5f);
        var child = new GameObject("part");
        child.transform.SetParent(root.transform, false);
        child.transform.localScale = new Vector3(1e5f);
        child.AddComponent<BoxCollider>();
        if (withSibling) root.AddComponent<SphereCollider>().radius = 1e-5f;
        if (onBody) root.AddComponent<Rigidbody>().useGravity = false;
        var ball = Ball("ball", new Vector3(0f, 2f, 0f));
        Step(60);
        Assert.InRange(ball.position.Y, 0.45f, 0.55f);
        Assert.Single(host.log.errors, e => e.Contains("'part'") && e.Contains("too large"));
        Step(10);
        Assert.Single(host.log.errors, e => e.Contains("'part'"));
    }
}
