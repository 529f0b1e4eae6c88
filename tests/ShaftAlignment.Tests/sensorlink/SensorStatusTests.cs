/*
 * Pins down the flag arithmetic behind a unit's status. SetStatus returns a new value in which the
 * given flags have pushed out the other members of their groups, and the group masks and the two
 * flag queries are checked beside it.
 */
namespace ShaftAlignment.Tests.Sensorlink;

public class SensorStatusTests
{
    /// <summary>
    /// BT_FOUND with SELECTED, given CONNECTING, becomes CONNECTING with SELECTED: the link state
    /// is replaced and the selection stays. ERROR only adds itself, while BT_FOUND also removes
    /// HIDDEN.
    /// </summary>
    [Theory]
    [InlineData(SensorStatus.None, SensorStatus.BT_FOUND | SensorStatus.SELECTABLE, SensorStatus.BT_FOUND | SensorStatus.SELECTABLE)]
    [InlineData(SensorStatus.BT_FOUND | SensorStatus.SELECTABLE, SensorStatus.SELECTED, SensorStatus.BT_FOUND | SensorStatus.SELECTED)]
    [InlineData(SensorStatus.BT_FOUND | SensorStatus.SELECTED, SensorStatus.CONNECTING, SensorStatus.CONNECTING | SensorStatus.SELECTED)]
    [InlineData(SensorStatus.CONNECTING | SensorStatus.SELECTED, SensorStatus.CONNECTED, SensorStatus.CONNECTED | SensorStatus.SELECTED)]
    [InlineData(SensorStatus.CONNECTED | SensorStatus.SELECTED, SensorStatus.BONDED, SensorStatus.BONDED | SensorStatus.SELECTED)]
    [InlineData(SensorStatus.CONNECTED | SensorStatus.SELECTABLE, SensorStatus.DISCONNECTING, SensorStatus.DISCONNECTING | SensorStatus.SELECTABLE)]
    [InlineData(SensorStatus.BT_FOUND | SensorStatus.REDUNDANT, SensorStatus.ERROR, SensorStatus.BT_FOUND | SensorStatus.REDUNDANT | SensorStatus.ERROR)]
    [InlineData(SensorStatus.HIDDEN | SensorStatus.CONNECTED, SensorStatus.BT_FOUND, SensorStatus.BT_FOUND)]
    public void Setting_a_flag_replaces_the_rest_of_its_groups(SensorStatus before, SensorStatus flags, SensorStatus after) =>
        Assert.Equal(after, before.SetStatus(flags));

    /// <summary>
    /// The groups overlap: 36352 and 32773 share 32768, and 16509 and 32773 share 1 and 4.
    /// Renumbering a flag therefore shifts several masks.
    /// </summary>
    [Theory]
    [InlineData(SensorStatus.SELECTION_GROUP, 36352)]
    [InlineData(SensorStatus.COM_FLOW_GROUP, 16509)]
    [InlineData(SensorStatus.DISCOVERY_GROUP, 32773)]
    [InlineData(SensorStatus.DISCONNECTABLE_GROUP, 20)]
    public void Group_masks_have_their_values(SensorStatus group, int value) => Assert.Equal(value, (int)group);

    [Fact]
    public void Has_every_and_has_any_flag()
    {
        var status = SensorStatus.CONNECTED | SensorStatus.SELECTED;

        // None asks for nothing, so "every" holds, while "any" below is false for it.
        Assert.True(status.HasEveryFlag(SensorStatus.None));
        Assert.True(status.HasEveryFlag(SensorStatus.CONNECTED | SensorStatus.SELECTED));
        Assert.False(status.HasEveryFlag(SensorStatus.CONNECTED | SensorStatus.BONDED));
        Assert.True(status.HasAnyFlag(SensorStatus.CONNECTED | SensorStatus.BONDED));
        Assert.False(status.HasAnyFlag(SensorStatus.None));
    }
}
