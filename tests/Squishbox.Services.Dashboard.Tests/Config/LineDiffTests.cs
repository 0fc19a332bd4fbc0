/*
 * Checks LineDiff.Compare by writing each line with its mark in front and joining them with bars.
 * In the last case moving "a" costs one removal and one addition, because "b", "c" and "d" stay
 * shared.
 */
using Squishbox.Services.Dashboard.Config;

namespace Squishbox.Services.Dashboard.Tests.Config;

public sealed class LineDiffTests
{
    [Theory]
    [InlineData("a\nb\nc", "a\nx\nc", " a|-b|+x| c")]
    [InlineData("a\nb", "a\nb\nc", " a| b|+c")]
    [InlineData("", "a", "+a")]
    [InlineData("a\nb", "", "-a|-b")]
    [InlineData("a\nb\nc\nd", "b\nc\nd\na", "-a| b| c| d|+a")]
    public void Diff_keeps_the_longest_run_of_shared_lines(string before, string after, string expected)
    {
        var lines = LineDiff.Compare(before, after).Select(l => (l.Kind switch { DiffKind.Added => "+", DiffKind.Removed => "-", _ => " " }) + l.Text);

        Assert.Equal(expected, string.Join("|", lines));
    }
}
