/*
 * Fixes the conventions of the math types with worked values: the sense of a turn, the order of
 * Euler angles, limited steps and random ranges. Rotations are compared by the angle between them,
 * because different Euler angles can describe the same one.
 */
namespace Vantaworks.Platform.Tests.Math;

public class MathConventionTests
{
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void TurningNinetyAboutYMapsXyzToZyMinusX()
    {
        var turn = Quaternion.Euler(0, 90, 0);
        Near(new Vector3(3, 2, -1), turn * new Vector3(1, 2, 3));
        Near(Vector3.right, Quaternion.LookRotation(Vector3.right) * Vector3.forward);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(-45, 300, 5)]
    [InlineData(0, 180, 0)]
    [InlineData(89, 0, 0)]
    public void EulerAnglesComeBackTheRotationTheyMade(float x, float y, float z)
    {
        var q = Quaternion.Euler(x, y, z);
        var back = Quaternion.Euler(q.eulerAngles);
        Assert.True(Quaternion.Angle(q, back) < 0.01f, $"{q.eulerAngles}");
    }

    [Fact]
    public void EulerAppliesZThenXThenY()
    {
        // In a product the right factor acts first: 50 about Z, then 40 about X, then 30 about Y.
        var composed = Quaternion.Euler(0, 30, 0) * Quaternion.Euler(40, 0, 0) * Quaternion.Euler(0, 0, 50);
        Assert.True(Quaternion.Angle(composed, Quaternion.Euler(40, 30, 50)) < 0.01f);
    }

    [Fact]
    public void MoveTowardsAndAngleHelpers()
    {
        Near(new Vector3(1, 0, 0), Vector3.MoveTowards(Vector3.zero, new Vector3(5, 0, 0), 1));
        // A step of 10 is longer than the 5 left, so it ends on the target and not beyond.
        Near(new Vector3(5, 0, 0), Vector3.MoveTowards(Vector3.zero, new Vector3(5, 0, 0), 10));
        Assert.Equal(-20f, Mathf.DeltaAngle(10, 350), 3);
        // 350 lies 20 below 10 the short way round. A step of 15 gives -5, which is not wrapped to
        // 355.
        Assert.Equal(-5f, Mathf.MoveTowardsAngle(10, 350, 15), 3);
        Assert.Equal(90f, Vector3.Angle(Vector3.forward, Vector3.right), 3);
    }

    [Fact]
    public void RandomRangesAndSeeds()
    {
        Random.InitState(42);
        // ToArray draws the numbers now; a lazy query would run only after the second seeding.
        var first = Enumerable.Range(0, 5).Select(_ => Random.Range(0, 10)).ToArray();
        Random.InitState(42);
        Assert.Equal(first, Enumerable.Range(0, 5).Select(_ => Random.Range(0, 10)).ToArray());

        for (var i = 0; i < 2000; i++)
        {
            // Whole-number ranges leave out the upper bound, so 3 never comes up.
            Assert.InRange(Random.Range(0, 3), 0, 2);
            Assert.InRange(Random.Range(-1f, 1f), -1f, 1f);
            Assert.True(Random.insideUnitCircle.Length() <= 1f + 1e-5f);
            Assert.Equal(1f, Random.onUnitSphere.Length(), 3);
        }
        // An empty range gives its lower bound.
        Assert.Equal(5, Random.Range(5, 5));
    }
}
