using Spree.Platform;

namespace Spree.Tests.Platform;

public class GroundGridTests
{
    [Theory]
    // A box over a border sits on both sides of it; one touching a border from below does not cross it.
    [InlineData(3.9f, 1f, 4.1f, 2f, "0,0 1,0")]
    [InlineData(1f, 1f, 3.99f, 3.99f, "0,0")]
    [InlineData(4f, 4f, 4f, 4f, "1,1")]
    // Below zero the cells run on: -0.1 is in cell -1, not in cell 0.
    [InlineData(-0.1f, -0.1f, 0f, 0f, "-1,-1 -1,0 0,-1 0,0")]
    [InlineData(-4f, -8f, -4f, -4.5f, "-1,-2")]
    public void ABoxSitsInEveryCellItTouchesAndNoOther(float minX, float minZ, float maxX, float maxZ, string expected)
    {
        var grid = new GroundGrid<string>(4f);
        grid.Add("box", grid.CellsOf(minX, minZ, maxX, maxZ));
        var found = new List<string>();
        for (int x = -3; x <= 3; x++)
        {
            for (int z = -3; z <= 3; z++)
            {
                if (grid.At(x, z) is { } cell && cell.Contains("box"))
                {
                    found.Add($"{x},{z}");
                }
            }
        }
        Assert.Equal(expected.Split(' ').Order(), found.Order());
        Assert.Equal(found.Count, grid.CellCount);
    }

    [Fact]
    public void FarBeyondAnyLevelTheCellsStopAtTheEdgeInsteadOfWrappingRound()
    {
        var grid = new GroundGrid<string>(4f);
        GroundCells far = grid.CellsOf(-1e30f, 1e30f, -1e30f, 1e30f);
        Assert.Equal((-1_000_000_000, 1_000_000_000), (far.X0, far.Z1));
        Assert.Equal(1L, far.Count);
        grid.Add("far", far);
        Assert.Equal(["far"], grid.At(-1_000_000_000, 1_000_000_000)!);
        // Columns and rows do not share keys: (x, z) is not (z, x), nor a negative row another column.
        Assert.Null(grid.At(1_000_000_000, -1_000_000_000));
        Assert.Equal(4_000_000_004_000_000_001L, new GroundCells(-1_000_000_000, -1_000_000_000, 1_000_000_000, 1_000_000_000).Count);
    }

    [Fact]
    public void RemovalEmptiesOnlyItsOwnCellsAndAnEmptiedCellsListIsUsedAgain()
    {
        var grid = new GroundGrid<string>(4f);
        GroundCells ab = grid.CellsOf(0f, 0f, 5f, 1f);
        GroundCells b = grid.CellsOf(5f, 0f, 6f, 1f);
        grid.Add("wide", ab);
        grid.Add("narrow", b);
        List<string> shared = grid.At(1, 0)!;
        Assert.Equal(["wide", "narrow"], shared);

        grid.Remove("wide", ab);
        Assert.Null(grid.At(0, 0));
        Assert.Equal(["narrow"], grid.At(1, 0)!);
        Assert.Equal(1, grid.CellCount);

        grid.Remove("narrow", b);
        Assert.Equal(0, grid.CellCount);
        grid.Add("again", grid.CellsOf(-9f, -9f, -9f, -9f));
        Assert.Same(shared, grid.At(-3, -3));
        Assert.Equal(["again"], shared);

        grid.Clear();
        Assert.Equal(0, grid.CellCount);
        Assert.Null(grid.At(-3, -3));
    }
}
