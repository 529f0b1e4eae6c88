using ShaftAlignment.Tests.Fixtures;

namespace ShaftAlignment.Tests.App;

/// <summary>
/// The rooms of the application reference each other only the way the house is built: the
/// calculations know no screen, scene, presentation, records screen or cloud type; the records
/// know nothing of the cloud, their screens know of it only the session they talk to, and the
/// cloud knows no records screen. A rule names the room it reads, the rooms it must not reach and
/// the references it may keep, each as "Using.Type -> Used.Type"; a reference it may keep that is
/// no longer made is dropped from the rule.
/// </summary>
public sealed class RoomReferenceTests
{
    public static TheoryData<string, string[], string[]> Rules => new()
    {
        { "calc", ["screens", "scenes", "presentation", "recordscreens", "cloud"], [] },
        // The records keep the server's work orders and gather a folder's records into its upload
        // model; the cloud that sends them they do not know.
        { "records", ["cloud"], [] },
        // The machine list talks to the session (logins, work orders, uploads and their answers);
        // the composer and the archive only ask whether its user is logged in.
        {
            "recordscreens", ["cloud"],
            [
                "ShaftAlignment.ReportFolders -> ShaftAlignment.WebManager",
                "ShaftAlignment.ReportFolders -> ShaftAlignment.WebSessionBase`1",
                "ShaftAlignment.ViewControllers.MachineListController -> ShaftAlignment.UploadStatus",
                "ShaftAlignment.ViewControllers.MachineListController -> ShaftAlignment.UploadTicket",
                "ShaftAlignment.ViewControllers.MachineListController -> ShaftAlignment.WebManager",
                "ShaftAlignment.ViewControllers.MachineListController -> ShaftAlignment.WebSession",
                "ShaftAlignment.ViewControllers.MachineListController -> ShaftAlignment.WebSessionBase`1",
            ]
        },
        // The cloud may use how records are kept (the layout, the names, the saves), never how they are shown.
        { "cloud", ["recordscreens"], [] },
        // How records are kept knows no screen: the save asks the keyboard for the name, the report takes our pictures.
        {
            "records", ["screens", "scenes", "presentation", "recordscreens"],
            [
                "ShaftAlignment.PdfReportAssets -> ShaftAlignment.Widgets.OwnPictures",
                "ShaftAlignment.SaveManager -> ShaftAlignment.NativeKeyboardController",
            ]
        },
        // The cloud shows only its login popup.
        { "cloud", ["screens", "scenes", "presentation"], ["ShaftAlignment.CloudLogin -> ShaftAlignment.Popup"] },
    };

    [Theory]
    [MemberData(nameof(Rules))]
    public void A_room_reaches_no_room_it_must_not_beyond_its_allowed_references(string from, string[] forbidden, string[] allowed)
    {
        using var rooms = RoomReferences.OfApplication();
        Assert.Contains(from, rooms.Rooms);
        Assert.All(forbidden, room => Assert.Contains(room, rooms.Rooms));

        // A name the compiler cannot bind would hide the reference it makes.
        Assert.Empty(RoomSources.Unbound(from));
        var references = rooms.From(from, forbidden.ToHashSet());

        var wrong = references.Except(allowed).ToList();
        Assert.True(wrong.Count == 0, $"{from} reaches {string.Join(", ", forbidden)}:\n{string.Join("\n", wrong)}");
        var unused = allowed.Except(references).ToList();
        Assert.True(unused.Count == 0, $"{from} no longer makes these allowed references:\n{string.Join("\n", unused)}");
    }
}
