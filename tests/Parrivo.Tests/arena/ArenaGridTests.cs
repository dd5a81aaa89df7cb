/*
 * Checks the lattice arithmetic of PRV_Grid and the way Manager_PRV_Grid sorts lattice points by
 * casting rays at the floor. A point with floor under it is unavailable, which here means it is
 * part of the playing field, and the others are available. The tests lay slabs with Floor, build
 * the manager with Grid and compare its lists, whose order matters.
 */
namespace Parrivo.Tests.arena;

using static ArenaTestKit;

public class ArenaGridTests
{
    /// <summary>
    /// A point is the origin plus index times cell size in x and z: (2, 1) gives 10 + 4 and -4 + 2.
    /// Indices are not clamped to the 3 × 2 array, so (-1, 3) gives 8 and 2.
    /// </summary>
    [Fact]
    public void TheLatticeIsFlatAtTheOriginsHeightAndExtendsPastItsIndices()
    {
        var grid = new PRV_Grid<Vector3>(3, 2, 2f, new Vector3(10f, 1f, -4f));
        Assert.Equal(new Vector3(14f, 1f, -2f), grid.GetWorldPosition(2, 1));
        Assert.Equal(new Vector3(10f, 1f, -4f), grid.GetWorldPosition(0, 0));
        Assert.Equal(new Vector3(8f, 1f, 2f), grid.GetWorldPosition(-1, 3));
        Assert.Equal((3, 2), (grid.gridArray.GetLength(0), grid.gridArray.GetLength(1)));
    }

    [Fact]
    public void WithFloorUnderTheMiddleTheBorderIsAvailableAndTheMiddleNotBothColumnByColumn()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        // Floor under (1, 1) and (2, 1) of a 4 × 3 lattice; a slab on another layer under all of it does not count.
        Floor(new Vector3(1.5f, -0.5f, 1f), new Vector3(1.5f, 1f, 0.5f));
        // Its layer 0 is not in the manager's ground mask, which holds layer 8 only.
        Floor(new Vector3(1.5f, -5f, 1f), new Vector3(20f, 1f, 20f), layer: 0);
        var grid = Grid(4, 3, 1f, Vector3.Zero);

        // The lists run through z within each x, and the comparison includes that order. The slab
        // spans x 0.75 to 2.25 and z 0.75 to 1.25, so it lies under two of the twelve points.
        Assert.Equal(
            [new(0, 0, 0), new(0, 0, 1), new(0, 0, 2), new(1, 0, 0), new(1, 0, 2), new(2, 0, 0), new(2, 0, 2), new(3, 0, 0), new(3, 0, 1), new(3, 0, 2)],
            grid.GetAvailablePositions());
        Assert.Equal([new(1, 0, 1), new(2, 0, 1)], grid.GetUnavailablePositions());
    }

    [Theory]
    [InlineData(120f, 0)] // floor above the rays' start is missed
    [InlineData(50f, 4)]
    public void RaysStartAtHeightOneHundredWhateverTheLatticesHeight(float floorHeight, int overFloor)
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        Floor(new Vector3(0.5f, floorHeight, 0.5f), new Vector3(4f, 1f, 4f));
        var grid = Grid(2, 2, 1f, new Vector3(0f, 150f, 0f));

        var unavailable = grid.GetUnavailablePositions();
        Assert.Equal(overFloor, unavailable.Count);
        // Points keep the lattice's own height of 150, not the height where the ray met the floor.
        Assert.All(unavailable, p => Assert.Equal(150f, p.Y));
        Assert.Equal(4 - overFloor, grid.GetAvailablePositions().Count);
    }

    [Fact]
    public void TheClosestPlayingFieldPointPrefersTheFirstOfEqualsAndIsTheWorldOriginWhenThereIsNone()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var floor = Floor(new Vector3(6.5f, -0.5f, 6f), new Vector3(1.5f, 1f, 0.5f));
        var grid = Grid(4, 3, 1f, new Vector3(5f, 0f, 5f));

        // The slab leaves (6, 6) and (7, 6) in play. A query at x = 6.5 is equally far from both,
        // so the first in list order wins; from (8, 3, 5) the squared distances are 14 and 11, and
        // the second wins.
        Assert.Equal(new Vector3(6f, 0f, 6f), grid.GetClosestUnavailablePoint(new Vector3(6.5f, 0f, 9f)));
        Assert.Equal(new Vector3(7f, 0f, 6f), grid.GetClosestUnavailablePoint(new Vector3(8f, 3f, 5f)));

        // The floor is sampled at every query.
        EngineObject.Destroy(floor);
        // The destroyed slab needs a frame to go before the next query can miss it.
        host.Frame();
        Assert.Empty(grid.GetUnavailablePositions());
        Assert.Equal(Vector3.Zero, grid.GetClosestUnavailablePoint(new Vector3(6.5f, 0f, 9f)));
        Assert.Equal(12, grid.GetAvailablePositions().Count);
    }

    [Fact]
    public void AnEmptyLatticeHasNoPointsAndASecondGridManagerRemovesItself()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        Floor(Vector3.Zero, new Vector3(20f, 1f, 20f));
        // A width of 0 leaves no points whatever the height. This manager is built first, so it
        // holds the instance and the second one has to go.
        var first = Grid(0, 5, 1f, Vector3.Zero);
        var second = Grid(3, 3, 1f, Vector3.Zero);
        host.Frame();

        Assert.Same(first, Manager_PRV_Grid.instance);
        Assert.False(second.IsAlive());
        Assert.True(first.IsAlive());
        Assert.Empty(first.GetAvailablePositions());
        Assert.Empty(first.GetUnavailablePositions());
        Assert.Equal(Vector3.Zero, first.GetClosestUnavailablePoint(Vector3.One));

        // A destroyed manager counts as absent: the next scene's takes over.
        host.LoadEmptyScene("Next");
        var next = Grid(1, 1, 1f, Vector3.Zero);
        Assert.Same(next, Manager_PRV_Grid.instance);
    }
}
