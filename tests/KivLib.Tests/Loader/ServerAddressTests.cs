/*
 * Tests the URLs that a ServerAddress derives from its root, and the cursor with which a
 * ServerAddressGroup steps through its addresses by priority. GroupOf builds a group in the given
 * order, and Walk reads the priorities from the cursor onwards.
 */
namespace KivLib.Tests;

public sealed class ServerAddressTests
{
    /// <summary>
    /// The suffix is appended as it is, so "R/" gives a double slash. The version matters only for
    /// Configs, and a type without a location gives null.
    /// </summary>
    [Theory]
    [InlineData("R", "1.2.3", EServerAddressUrlType.Bundles, "R/Bundles")]
    [InlineData("R/", "1.2.3", EServerAddressUrlType.Packages, "R//PackageFiles")]
    [InlineData("R", "1.2.3", EServerAddressUrlType.Configs, "R/1.2.3")]
    [InlineData("R", "", EServerAddressUrlType.Configs, "R")]
    [InlineData("R", null, EServerAddressUrlType.Configs, "R")]
    [InlineData("R", null, (EServerAddressUrlType)3, null)]
    public void Locations_follow_from_the_root(string root, string? version, EServerAddressUrlType type, string? url) =>
        Assert.Equal(url, new ServerAddress(root, version, 0).GetServerUrl(type));

    [Fact]
    public void A_group_offers_the_highest_priority_first_and_does_not_wrap()
    {
        ServerAddressGroup group = GroupOf(0, 100, 50);

        Assert.Equal([100, 50, 0], Walk(group));
        // After the last step fails, the cursor stays on the last address, here priority 0.
        Assert.Equal("root0/Bundles", group.GetServerUrl(EServerAddressUrlType.Bundles));

        group.ResetAddressCounter();
        Assert.Equal(100, group.CurrentAddress?.Priority);
    }

    [Fact]
    public void An_empty_group_has_no_address()
    {
        ServerAddressGroup group = GroupOf();

        Assert.False(group.ChangeToNextAddress());
        Assert.Null(group.CurrentAddress);
        Assert.Equal("", group.GetServerUrl(EServerAddressUrlType.Configs));
    }

    [Fact]
    public void A_copy_shares_the_list_under_its_own_cursor_and_length()
    {
        ServerAddressGroup group = GroupOf(0, 50);
        group.ChangeToNextAddress();
        var copy = new ServerAddressGroup(group);
        group.Add(new ServerAddress("late", null, 100));

        // The late address moves to the front of the shared list, giving 100, 50, 0. The copy
        // starts at the front but keeps its length of two, so it stops at 50.
        Assert.Equal([100, 50], Walk(copy));

        copy.Clone(group);
        Assert.Equal([100, 50, 0], Walk(copy));
        Assert.Equal([50, 0], Walk(group));
    }

    private static ServerAddressGroup GroupOf(params int[] priorities)
    {
        var group = new ServerAddressGroup();
        Array.ForEach(priorities, priority => group.Add(new ServerAddress($"root{priority}", null, priority)));
        return group;
    }

    /// <summary>
    /// Moves the group's own cursor, so a second walk needs a reset first. The group must not be
    /// empty.
    /// </summary>
    private static IEnumerable<int> Walk(ServerAddressGroup group)
    {
        do
        {
            yield return group.CurrentAddress!.Priority;
        }
        while (group.ChangeToNextAddress());
    }
}
