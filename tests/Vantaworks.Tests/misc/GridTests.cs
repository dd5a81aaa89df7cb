/*
 * Checks the lattice arithmetic of Grid and the way Behaviour_GridVisualizer sorts its points into
 * free and blocked ones. A point is blocked when a collider on the ground layers lies under it, or
 * behind it when the lattice stands upright. The tests place boxes on layer 8, which counts as
 * ground by default here, or on layer 9, which does not, and compare positions in order. The last
 * test checks how the same points and their lines appear in the static DebugOverlay.
 */
using Vantaworks.Tests.core;

namespace Vantaworks.Tests.misc;

using static Designer;

public class GridTests
{
    [Fact]
    public void AGridLaysPointsOnTheHorizontalOrTheVerticalPlaneFromItsOrigin()
    {
        var flat = new Grid<Vector3>(2, 3, 1f, Vector3.Zero);
        var order = new List<Vector3>();
        for (var x = 0; x < 2; x++)
        {
            for (var y = 0; y < 3; y++) order.Add(flat.GetWorldPositionZ(x, y));
        }
        // The second index runs fastest, and the visualizer tests expect their lists in this same
        // order.
        Assert.Equal([new(0, 0, 0), new(0, 0, 1), new(0, 0, 2), new(1, 0, 0), new(1, 0, 1), new(1, 0, 2)], order);
        Assert.Equal((2, 3), (flat.gridArray.GetLength(0), flat.gridArray.GetLength(1)));

        var upright = new Grid<int>(3, 4, 0.5f, new Vector3(1f, 1f, 1f));
        // Indices are multiplied by the cell size and added to the origin: 1 + 2 × 0.5 = 2 along X
        // and 1 + 3 × 0.5 = 2.5 along the second axis, while the remaining axis keeps the origin's
        // 1.
        Assert.Equal(new Vector3(2f, 2.5f, 1f), upright.GetWorldPositionY(2, 3));
        Assert.Equal(new Vector3(2f, 1f, 2.5f), upright.GetWorldPositionZ(2, 3));
        // Indices past the lattice are not refused: the layout just goes on.
        Assert.Equal(new Vector3(-0.5f, 1f, 3.5f), upright.GetWorldPositionZ(-3, 5));
    }

    private static Behaviour_GridVisualizer Visualizer(int width, int height, float cell, Vector3 origin, bool inY = false, int groundLayers = 1 << 8)
    {
        var originObject = new GameObject("Origin");
        originObject.transform.position = origin;
        return new GameObject("Visualizer").AddComponent<Behaviour_GridVisualizer>()
            .With("_gridWidth", width).With("_gridHeight", height).With("_cellSize", cell)
            .With("_gridOrigin", originObject.transform).With("_visualizeInY", inY).With("_groundLayer", new LayerMask(groundLayers));
    }

    private static void Block(Vector3 position, Vector3 size, int layer) => Box("Block", position, size).gameObject.layer = layer;

    [Fact]
    public void WithNothingOnTheGroundLayersEveryPointIsFreeInLatticeOrder()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        // The box spans the whole lattice, so only its layer keeps the points free.
        Block(new Vector3(1f, 0f, 1f), new Vector3(10f, 1f, 10f), layer: 9);
        var visualizer = Visualizer(2, 3, 1f, Vector3.Zero);

        Assert.Equal([new(0, 0, 0), new(0, 0, 1), new(0, 0, 2), new(1, 0, 0), new(1, 0, 1), new(1, 0, 2)], visualizer.GetAvailablePositions());
        Assert.Empty(visualizer.GetUnavailablePositions());
    }

    [Fact]
    public void GroundUnderAPointBlocksItOnTheFlatLatticeAndAWallBehindItOnTheUprightOne()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        // Under column 1 of the flat lattice; behind x = 1 of the upright one (rays go towards −z from z = 100).
        Block(new Vector3(1f, -1f, 1f), new Vector3(0.5f, 0.5f, 10f), layer: 8);
        // Covers y from -4 to 6 at x = 1 but sits near z = -5, clear of the flat lattice's points
        // at z = 0 and 1.
        Block(new Vector3(1f, 1f, -5f), new Vector3(0.5f, 10f, 0.5f), layer: 8);
        var flat = Visualizer(3, 2, 1f, Vector3.Zero);
        var upright = Visualizer(3, 2, 1f, new Vector3(0f, 0f, 0f), inY: true);

        Assert.Equal([new(1, 0, 0), new(1, 0, 1)], flat.GetUnavailablePositions());
        Assert.Equal([new(0, 0, 0), new(0, 0, 1), new(2, 0, 0), new(2, 0, 1)], flat.GetAvailablePositions());
        Assert.Equal([new(1, 0, 0), new(1, 1, 0)], upright.GetUnavailablePositions());
        Assert.Equal(4, upright.GetAvailablePositions().Count);
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(3, 0)]
    [InlineData(-2, 3)]
    public void AnEmptyOrNegativeLatticeHasNoPoints(int width, int height)
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        // Ground lies under the origin, so a point produced by mistake would turn up in one of the
        // two lists.
        Block(Vector3.Zero, new Vector3(10f, 1f, 10f), layer: 8);
        var visualizer = Visualizer(width, height, 1f, Vector3.Zero);
        Assert.Empty(visualizer.GetAvailablePositions());
        Assert.Empty(visualizer.GetUnavailablePositions());
        // A zero size is accepted silently. A negative width logs one error in total, although
        // both lists are asked for.
        Assert.Equal(width < 0 ? 1 : 0, host.log.errors.Count);
    }

    [Fact]
    public void TheOverlayShowsTheLatticeLinesOneStepPastTheEdgesAndColouredPointsWhileShown()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        Block(new Vector3(0f, -1f, 0f), new Vector3(0.5f, 0.5f, 0.5f), layer: 8);
        var visualizer = Visualizer(2, 2, 2f, new Vector3(0f, 0f, 0f));
        var lineColor = new Color(0.1f, 0.2f, 0.3f);
        visualizer.With("_lineColor", lineColor);

        // The overlay is still hidden here, so even an enabled visualizer must add no lines.
        DebugOverlay.Rebuild();
        Assert.Empty(DebugOverlay.lines);
        DebugOverlay.visible = true;
        try
        {
            DebugOverlay.Rebuild();
            // Each of the 2 × 2 points starts two lines, one along X and one along Z, which makes
            // 8. Those from the last point (2, 0, 2) run on to 4, one cell beyond the lattice.
            Assert.Equal(8, DebugOverlay.lines.Count);
            Assert.All(DebugOverlay.lines, l => Assert.Equal(lineColor, l.color));
            Assert.Contains(new DebugLine(new Vector3(2f, 0f, 2f), new Vector3(2f, 0f, 4f), lineColor), DebugOverlay.lines);
            Assert.Contains(new DebugLine(new Vector3(2f, 0f, 2f), new Vector3(4f, 0f, 2f), lineColor), DebugOverlay.lines);
            // Free points first, then blocked ones.
            Assert.Equal(
                [new(new(0, 0, 2), 0.3f, Color.green, true), new(new(2, 0, 0), 0.3f, Color.green, true), new(new(2, 0, 2), 0.3f, Color.green, true), new DebugSphere(Vector3.Zero, 0.3f, Color.red, true)],
                DebugOverlay.spheres);

            // The overlay itself stays visible, so the lines can only vanish because the component
            // is disabled.
            visualizer.enabled = false;
            DebugOverlay.Rebuild();
            Assert.Empty(DebugOverlay.lines);
        }
        finally
        {
            // The overlay is shared by the whole process, so it is hidden and emptied again even
            // after a failed assertion.
            DebugOverlay.visible = false;
            DebugOverlay.Rebuild();
        }
    }
}
