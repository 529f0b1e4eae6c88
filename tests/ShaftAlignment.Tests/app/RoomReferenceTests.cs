using ShaftAlignment.Tests.Fixtures;

namespace ShaftAlignment.Tests.App;

/// <summary>
/// The rooms of the application reference each other only the way the house is built: the
/// calculations know no screen, scene or presentation type. A rule names the room it reads, the
/// rooms it must not reach and the references it may keep, each as "Using.Type -> Used.Type".
/// </summary>
public sealed class RoomReferenceTests
{
    public static TheoryData<string, string[], string[]> Rules => new()
    {
        { "calc", ["screens", "scenes", "presentation"], [] },
    };

    [Theory]
    [MemberData(nameof(Rules))]
    public void A_room_reaches_no_room_it_must_not_beyond_its_allowed_references(string from, string[] forbidden, string[] allowed)
    {
        using var rooms = RoomReferences.OfApplication();
        Assert.Contains(from, rooms.Rooms);
        Assert.All(forbidden, room => Assert.Contains(room, rooms.Rooms));

        var references = rooms.From(from, forbidden.ToHashSet());

        var wrong = references.Except(allowed).ToList();
        Assert.True(wrong.Count == 0, $"{from} reaches {string.Join(", ", forbidden)}:\n{string.Join("\n", wrong)}");
    }
}
