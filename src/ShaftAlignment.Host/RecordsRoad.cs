using Platform;
using ShaftAlignment;
using Simulation;

namespace ShaftAlignment.Host;

/// <summary>
/// The save step of the road, after the result screen: the technician taps save, types the name on
/// the keyboard and confirms; the host prints the measurement text and the picture's path.
/// </summary>
public static class RecordsRoad
{
    public const string DefaultName = "Pump 3";

    /// <summary>
    /// Saves the result shown now under <paramref name="name"/> with the button at <paramref name="saveButton"/>
    /// (the result screen's; a stand-in that starts the save the same way when none is given) and
    /// prints what was stored; false when nothing was.
    /// </summary>
    public static bool Run(Technician technician, string name = DefaultName, string? saveButton = null, TextWriter? output = null)
    {
        ArgumentNullException.ThrowIfNull(technician);
        var o = output ?? Console.Out;
        var save = SceneAssembly.FindSaveManager();
        if (save is null)
        {
            o.WriteLine("save: this scene has no save manager");
            return false;
        }

        if (saveButton is null)
        {
            // Without the result screen's button its stand-in starts the save the same way.
            saveButton = "/ResultSaveStandIn";
            var button = new SceneObject("ResultSaveStandIn");
            button.AddComponent<Button>().OnClick.AddListener(() => save.Save(ok =>
            {
                if (Context.GetModel() is { } model)
                {
                    model.Saved = ok;
                    model.PdfCreated = !ok;
                }
            }));
        }

        var saved = technician.SaveResult(name, saveButton);
        o.WriteLine($"save \"{name}\": {(saved ? "stored" : "failed")}");
        if (save.LastTextPath is { } text && File.Exists(text))
        {
            o.WriteLine("measurement text: " + text);
            foreach (var line in File.ReadAllLines(text))
            {
                o.WriteLine("  " + line.Replace("\t", " -> ", StringComparison.Ordinal));
            }
        }

        o.WriteLine("picture: " + (saved ? save.LastPicturePath : "(none)"));
        return saved;
    }
}
