/*
 * Checks that number text written straight into a label matches what the string formatters return,
 * read through both Text and Chars. Text is the cached string and Chars the characters behind it,
 * so the tests also cover when that string is rebuilt, what counting allocates and whether a
 * copied label has characters of its own.
 */
using System.Globalization;
using System.Numerics;
using Spree.Game;
using Spree.Platform;

namespace Spree.Tests.Platform;

public class TextBufferTests
{
    public static TheoryData<int> Edges => new() { 0, 1, -1, 7, 999, 1000, -1000, 99999, 100000, 999999, 1000000, 1000001, -1000000, 12345678, int.MaxValue, int.MinValue };

    [Theory]
    [MemberData(nameof(Edges))]
    public void NumbersWrittenIntoALabelReadAsTheStringFormatsWouldMakeThem(int v)
    {
        var label = new Label();
        Formats.ShowBudget(label, "YOU ", v);
        Assert.Equal("YOU " + Formats.Budget(v), label.Text);
        Assert.Equal(label.Text, label.Chars.ToString());

        Formats.ShowPlain(label, "+", v);
        Assert.Equal("+" + Formats.Plain(v), label.Text);

        Formats.ShowThousands(label, v);
        Assert.Equal(Formats.Thousands(v), label.Text);

        label.SetText("Ann ", v, " $");
        Assert.Equal(string.Create(CultureInfo.InvariantCulture, $"Ann {v} $"), label.Chars.ToString());

        Span<char> into = stackalloc char[64];
        // The remainder keeps the sign of v, so negative inputs become 0 and the rest fall in 0 to
        // 9999; 12345678 gives 5678.
        int placed = Math.Max(0, v % 10000);
        Assert.Equal(StakeShow.ScoreText(placed), into[..StakeShow.ScoreText(placed, into)].ToString());
    }

    [Fact]
    public void ABudgetFollowsTheCurrentCulturesGroupSeparator()
    {
        // The culture is ambient state, so the finally block puts it back even when the assertion
        // fails; otherwise later tests on this thread would group digits the German way.
        CultureInfo before = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            var label = new Label();
            Formats.ShowBudget(label, "YOU ", 1234567);
            Assert.Equal("YOU 1.234.567", label.Text);
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void AStringSetAfterANumberAndTheSameNumberAgainKeepTheLabelRight()
    {
        var label = new Label();
        label.SetText("YOU ", 5);
        string first = label.Text;
        label.SetText("YOU ", 5);
        // Same compares references: setting an equal prefix and number must keep the string
        // already built, not make an equal one.
        Assert.Same(first, label.Text);

        label.Text = "GO";
        Assert.Equal("GO", label.Chars.ToString());
        label.SetText("", 12345, "K");
        Assert.Equal("12345K", label.Text);
        // The 200-character prefix makes 201 characters, far more than the earlier texts needed.
        label.SetText(new string('x', 200), 1);
        Assert.Equal(new string('x', 200) + "1", label.Text);
    }

    [Fact]
    public void ChangingCountsMakeNoGarbageUntilTheTextIsRead()
    {
        var label = new Label();
        var tag = new WorldLabel();
        // Runs before the byte count is read, so what the label allocates on first use stays
        // outside the measurement.
        label.SetText("YOU ", 1, Formats.BudgetPattern, CultureInfo.CurrentCulture);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            label.SetText("YOU ", i * 997, Formats.BudgetPattern, CultureInfo.CurrentCulture);
            tag.SetText("$", i);
            // Only Chars is read inside the loop, because reading Text builds a string and would
            // count as garbage.
            _ = label.Chars.Length + tag.Chars.Length;
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("YOU " + Formats.Budget(999 * 997), label.Text);
    }

    [Fact]
    public void ACopiedLabelWritesItsOwnCharacters()
    {
        var e = TestEngine.Create();
        SceneObject o = e.CreateObject("score");
        Label label = o.AddComponent(new Label());
        label.SetText("YOU ", 10);
        Label copy = e.Instantiate(o, Vector3.Zero, Quaternion.Identity).GetComponent<Label>()!;

        // Writing to the copy before reading the first label exposes a shared buffer: the first
        // would then show 99.
        copy.SetText("YOU ", 99);
        Assert.Equal("YOU 10", label.Text);
        Assert.Equal("YOU 99", copy.Text);
    }
}
