/*
 * Boots the horizontal scene for each case, puts one object through one picture render, and
 * compares its active flag with the value it had before. The render name picks the switch branch,
 * and the last sprite case falls to the default one.
 */
using Platform;
using ShaftAlignment.Tests.Fixtures;

namespace ShaftAlignment.Tests.Presentation;

/// <summary>A picture rendered from the scene leaves every object it showed or hid for the shot as it found it.</summary>
[Collection("App")]
public class PictureRenderTests
{
    public static TheoryData<string, bool> Renders => new()
    {
        { "target values", true }, { "target values", false },
        { "sprite, shown for the shot", true }, { "sprite, shown for the shot", false },
        { "sprite, hidden for the shot", true }, { "sprite, hidden for the shot", false },
    };

    [Theory]
    [MemberData(nameof(Renders))]
    public void An_object_is_left_as_it_was_found(string render, bool shownBefore)
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        var rig = Context.GetCameras()!;
        var o = new SceneObject("Object");
        o.SetActive(shownBefore);

        switch (render)
        {
            case "target values":
                rig.GenerateTargetValuesRenderImages(o);
                break;
            case "sprite, shown for the shot":
                // The last two arguments are the objects to hide and the objects to show for the
                // shot, so the object goes into one list and the other stays null.
                rig.GenerateSpriteFromCamera(rig.SideAlignmentCamera, 64, 64, null, [o]);
                break;
            default:
                rig.GenerateSpriteFromCamera(rig.SideAlignmentCamera, 64, 64, [o], null);
                break;
        }

        Assert.Equal(shownBefore, o.ActiveSelf);
        Assert.True(rig.MainCamera!.ActiveSelf);
    }
}
