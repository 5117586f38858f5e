/*
 * Checks that SafePath.TryResolve accepts only names that end up strictly below a folder, and that
 * it returns the full path for those and null for the others. No files are needed, as the tests
 * deal with paths alone.
 */
namespace KivLib.Tests;

public sealed class SafePathTests
{
    private static readonly string _folder = Path.Combine(Path.GetTempPath(), "Bundles");

    [Theory]
    [InlineData("ui", "ui")]
    [InlineData("a/图标", "a/图标")]
    [InlineData(@"a\b", "a/b")]
    [InlineData("a/../b", "b")]
    [InlineData("..a", "..a")]
    public void A_name_inside_the_folder_gives_its_full_path(string name, string expected)
    {
        // A trailing slash or an unresolved ".." in the folder must not change the result.
        Assert.All([_folder, _folder + "/", _folder + "/sub/.."], folder =>
        {
            Assert.True(SafePath.TryResolve(folder, name, out string? path));
            Assert.Equal(Path.GetFullPath(Path.Combine(_folder, expected)), path);
        });
    }

    /// <summary>
    /// Names such as "a/.." lead back to the folder itself, which doesn't count as inside.
    /// "../Bundles2/escape" shares the folder's text as a prefix, so comparing without a separator
    /// would let it through.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData(".")]
    [InlineData("./")]
    [InlineData("a/..")]
    [InlineData("../Bundles")]
    [InlineData("..")]
    [InlineData("../escape")]
    [InlineData(@"..\escape")]
    [InlineData("a/../../escape")]
    [InlineData("../Bundles2/escape")]
    [InlineData("/escape")]
    [InlineData(@"\escape")]
    [InlineData("C:escape")]
    [InlineData("a\0b")]
    public void Any_other_name_is_refused(string? name)
    {
        Assert.False(SafePath.TryResolve(_folder, name, out string? path));
        Assert.Null(path);
    }

    [Fact]
    public void A_rooted_name_is_refused_even_when_it_lies_inside() =>
        Assert.False(SafePath.TryResolve(_folder, Path.Combine(_folder, "ui"), out _));
}
