/*
 * Fixes how the comma-separated text of owned skin ids is searched, extended and keyed in the
 * store, with most weight on partial matches and empty parts.
 */
using Corvalune.Shop.Data;

namespace Corvalune.Tests.Shop;

public sealed class OwnedSkinListTests
{
    /// <summary>
    /// Parts are compared without trimming: "1, 3" holds " 3", so "3" is not owned.
    /// </summary>
    [Theory]
    [InlineData("1", "1", true)]
    [InlineData("11", "1", false)]
    [InlineData("1,3,11", "1", true)]
    [InlineData("1,3,11", "11", true)]
    [InlineData("1,3,", "3", true)]
    [InlineData(",,11", "1", false)]
    [InlineData(",,11", "11", true)]
    [InlineData("1, 3", "3", false)]
    [InlineData("1,99,abc", "2", false)]
    [InlineData("", "1", false)]
    public void An_id_is_owned_only_as_a_whole_part_of_the_list(string list, string id, bool owned)
    {
        Assert.Equal(owned, OwnedSkinList.Contains(list, id));
    }

    [Theory]
    [InlineData("1", "7", true, "1,7")]
    [InlineData("1,7", "7", false, "1,7")]
    [InlineData("11", "1", true, "11,1")]
    [InlineData("1,3,", "7", true, "1,3,,7")]
    [InlineData(",,11", "11", false, ",,11")]
    [InlineData("", "7", true, ",7")]
    public void An_unlock_appends_a_missing_id_and_leaves_a_present_one(string list, string id, bool added, string joined)
    {
        // Tuple elements are evaluated left to right, so TryAdd has set result before it is read.
        // The comma is added even after an empty list, which turns "" into ",7".
        Assert.Equal((added, joined), (OwnedSkinList.TryAdd(list, id, out string result), result));
    }

    [Fact]
    public void The_list_key_is_the_upper_case_tab_id()
    {
        Assert.Equal("PLAYER_PLAYER_SKIN_LIST", OwnedSkinList.KeyFor("player"));
        Assert.Equal("TAIL_PLAYER_SKIN_LIST", OwnedSkinList.KeyFor("tail"));
        Assert.Equal("1,3", OwnedSkinList.Append("1", "3"));
    }
}
