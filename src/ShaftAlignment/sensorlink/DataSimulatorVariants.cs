namespace ShaftAlignment.ZAV
{
    /// <summary>The horizontal edition's simulator, with the scenario table.</summary>
    public sealed class ZavDataSimulator : DataSimulator
    {
        public ZavDataSimulator() => measurePointArray = ScenarioTable();
    }
}

namespace ShaftAlignment.VEZ
{
    /// <summary>The vertical edition's simulator, with the scenario table.</summary>
    public sealed class VezDataSimulator : DataSimulator
    {
        public VezDataSimulator() => measurePointArray = ScenarioTable();
    }
}
