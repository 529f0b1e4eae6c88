using Platform;
using ShaftAlignment.GUIBehaviour;

namespace ShaftAlignment;

/// <summary>
/// The machine models of both scenes: the horizontal machine train with its shafts, coupling, units,
/// feet, markers and ghost units, the flange-mounted vertical machine with its bolts, and the
/// dimension arrows of each, with their controllers wired.
/// </summary>
/// <remarks>
/// Horizontal layout (scene units): the shafts run along X at a height of <see cref="ShaftHeight"/>,
/// the coupling centre at x = <see cref="CouplingX"/>; the stationary machine stands at −X, the
/// motor at +X. The machine model tilts the motor about upright and level lines at x = 1.7, 3 units
/// beside and 3.5 above and below the shafts' axis: the motor's coupling half stands at that x, so a
/// tilt swings the motor about its coupling end (sliding the half off a little along the shaft) and
/// at the coupling only the shift moves it across. The motor stands on a mount turned half round
/// about the vertical, so that its local Z, along which the model shifts it in the horizontal plane,
/// points toward 9 o'clock: a positive horizontal misalignment, which shifts it toward −Z local,
/// moves it toward 3 o'clock (+Z), where a positive reading says it stands; the tilts, about the
/// scene's own axes, turn its far end the way the angle's sign says. The normal view looks from −Z.
/// The distances are long
/// enough for a dimension arrow's heads and end lines (2.8 units together). Vertical layout: the pump
/// at the bottom, the lantern with the coupling at y = <see cref="VerticalCouplingHeight"/>, the
/// flange with its bolts and the motor on top.
/// </remarks>
public static partial class SceneAssembly
{
    /// <summary>Height of the horizontal shafts' axis.</summary>
    public const float ShaftHeight = 8.5f;

    /// <summary>Where the horizontal coupling's centre lies along the shafts.</summary>
    public const float CouplingX = 1.2f;

    /// <summary>Height of the vertical machine's coupling centre.</summary>
    public const float VerticalCouplingHeight = 8.5f;

    /// <summary>Number of flange bolts on the vertical model.</summary>
    public const int ModelBoltCount = 8;

    /// <summary>Radius of the vertical model's bolt circle.</summary>
    public const float BoltCircleRadius = 2.75f;

    /// <summary>Height of the vertical model's flange bolts.</summary>
    public const float BoltHeight = 14.35f;

    private static readonly Color BaseColour = new(0.3f, 0.32f, 0.35f);
    private static readonly Color StationaryColour = new(0.16f, 0.38f, 0.72f);
    private static readonly Color MovableColour = new(0.2f, 0.58f, 0.3f);
    private static readonly Color ShaftColour = new(0.75f, 0.75f, 0.78f);
    private static readonly Color UnitColour = new(0.95f, 0.7f, 0.1f);
    private static readonly Color ArrowYellow = new(1f, 0.82f, 0.05f);
    private static readonly Color OkColour = new(0.1f, 0.7f, 0.2f);
    private static readonly Color NokColour = new(0.85f, 0.12f, 0.1f);
    private static readonly Color SemiOkColour = new(0.95f, 0.55f, 0.05f);
    private static readonly Color PieColour = new(0.35f, 0.65f, 0.95f);
    private static readonly Color DarkColour = new(0.12f, 0.12f, 0.14f);
    private static readonly Color MotorTrimColour = new(0.14f, 0.45f, 0.22f);

    // A cylinder's axis is its local Y; this lays it along X.
    private static readonly Quaternion AlongX = Quaternion.Euler(0f, 0f, 90f);

    // A cylinder along the marker's pointing axis, its local Z.
    private static readonly Quaternion AlongZ = Quaternion.Euler(90f, 0f, 0f);

    /// <summary>Puts the arrows' material into the package when it is not there yet.</summary>
    internal static void RegisterArrowMaterial()
    {
        if (Resources.Load<Material>(ArrowScripter.MaterialPath) is null)
        {
            Resources.Register(ArrowScripter.MaterialPath, new Material { Name = "ArrowYellow", Color = ArrowYellow });
        }
    }

    static partial void BuildHorizontalMachineModel(SceneFrame frame)
    {
        RegisterArrowMaterial();
        var root = new SceneObject("Machine3D");
        var model = root.AddComponent<ZAV.MachineModel>();

        // Along the shafts: the stationary face, unit S, the spacer's ends, the units' coupling
        // halves, unit M and the motor's face.
        const float stationaryFace = CouplingX - 4f;
        const float unitS = CouplingX - 3.3f;
        const float spacerEnd = 1.75f;
        const float unitM = CouplingX + 5.3f;
        const float motorFace = CouplingX + 5.7f;
        const float motorCentre = motorFace + 5.4f;

        // The stationary machine on its foundation, feet FS1 (front, near the coupling) and FS2.
        var stationary = Child(root, "StationaryMachine");
        Piece(stationary, "StationaryFoundation", new Vector3(stationaryFace - 3.8f, 2f, 0f), new Vector3(8f, 4f, 8f), BaseColour);
        Piece(stationary, "StationaryHousing", new Vector3(stationaryFace - 3.65f, ShaftHeight, 0f), new Vector3(7.3f, 7f, 6f), StationaryColour);
        Piece(stationary, "StationaryBearing", new Vector3(stationaryFace + 0.1f, ShaftHeight, 0f), new Vector3(1.6f, 0.2f, 1.6f), BaseColour, MeshShape.Cylinder, AlongX);
        foreach (var (name, x, z) in new[] { ("StationaryFoot1", -1.1f, -3.2f), ("StationaryFoot2", -6.2f, -3.2f), ("StationaryFoot3", -6.2f, 3.2f), ("StationaryFoot4", -1.1f, 3.2f) })
        {
            Piece(stationary, name, new Vector3(stationaryFace + x, 4.5f, z), new Vector3(1.6f, 1f, 1.2f), StationaryColour);
        }

        // The motor's foundation stays put while the motor tilts; the result pictures shift it.
        var movableBase = Child(root, "MovableBase");
        movableBase.Transform.localPosition = new Vector3(motorFace + 0.07f, 0f, 0f);
        var foundation = Child(movableBase, "MotorFoundation");
        foundation.Transform.localPosition = new Vector3(-1.77f, 0f, 0f);
        Piece(foundation, "FoundationBlock", new Vector3(motorCentre - foundation.Transform.position.x, 2f, 0f), new Vector3(10.8f, 4f, 8f), BaseColour);

        // The motor with its feet F1 (front) to F4 and the movable shaft with unit M, on its mount
        // turned half round; the motor turns back, so at rest it stands square to the scene.
        var halfRound = Quaternion.Euler(0f, 180f, 0f);
        var motorMount = Child(root, "MotorMount");
        motorMount.Transform.localPosition = new Vector3(motorCentre, ShaftHeight, 0f);
        motorMount.Transform.localRotation = halfRound;
        var motor = Child(motorMount, "Motor");
        motor.Transform.localRotation = halfRound;
        Piece(motor, "MotorHousing", Vector3.zero, new Vector3(10.8f, 7f, 6f), MovableColour);
        Piece(motor, "TerminalBox", new Vector3(1.5f, 3.9f, 0f), new Vector3(2.4f, 0.8f, 2.4f), MotorTrimColour);
        foreach (var (name, x, z) in new[] { ("Foot1", 3.1f, -3.2f), ("Foot2", 9.3f, -3.2f), ("Foot3", 9.3f, 3.2f), ("Foot4", 3.1f, 3.2f) })
        {
            Piece(motor, name, new Vector3(motorFace + x - motorCentre, -4f, z), new Vector3(1.6f, 1f, 1.2f), MovableColour);
        }

        // The movable shaft faces the other way: its mount turns it round, its own rotation turns it
        // back, so at rest it stands as the stationary one (see the model's shaft rule). Positions
        // on it are offsets in the scene from its centre.
        var shaftMCentre = (CouplingX + 0.05f + motorFace) / 2f;
        var facing = Quaternion.Euler(0f, 180f, 0f);
        var mount = Child(motor, "ShaftMMount");
        mount.Transform.localPosition = new Vector3(shaftMCentre - motorCentre, 0f, 0f);
        mount.Transform.localRotation = facing;
        var shaftM = Child(mount, "rotatingShaftM");
        shaftM.Transform.localRotation = facing;
        Piece(shaftM, "ShaftM", Vector3.zero, new Vector3(0.6f, motorFace - CouplingX - 0.05f, 0.6f), ShaftColour, MeshShape.Cylinder, AlongX);
        var standardM = Piece(shaftM, "StandardShaftM", new Vector3(CouplingX + 0.35f - shaftMCentre, 0f, 0f), new Vector3(1.3f, 0.6f, 1.3f), ShaftColour, MeshShape.Cylinder, AlongX);
        var spacerM = Piece(shaftM, "SpacerShaftM", new Vector3(CouplingX + spacerEnd - shaftMCentre, 0f, 0f), new Vector3(1.2f, 0.35f, 1.2f), ShaftColour, MeshShape.Cylinder, AlongX);
        Unit(shaftM, "UnitM", new Vector3(unitM - shaftMCentre, 0f, 0f), -1f, UnitColour);

        // The stationary shaft with unit S and the live angle stick at the coupling.
        var shaftSCentre = (stationaryFace + CouplingX - 0.05f) / 2f;
        var shaftS = Child(root, "rotatingShaftS");
        shaftS.Transform.localPosition = new Vector3(shaftSCentre, ShaftHeight, 0f);
        Piece(shaftS, "ShaftS", Vector3.zero, new Vector3(0.6f, CouplingX - 0.05f - stationaryFace, 0.6f), ShaftColour, MeshShape.Cylinder, AlongX);
        var standardS = Piece(shaftS, "StandardShaftS", new Vector3(CouplingX - 0.35f - shaftSCentre, 0f, 0f), new Vector3(1.3f, 0.6f, 1.3f), ShaftColour, MeshShape.Cylinder, AlongX);
        var spacerS = Piece(shaftS, "SpacerShaftS", new Vector3(CouplingX - spacerEnd - shaftSCentre, 0f, 0f), new Vector3(1.2f, 0.35f, 1.2f), ShaftColour, MeshShape.Cylinder, AlongX);
        Unit(shaftS, "UnitS", new Vector3(unitS - shaftSCentre, 0f, 0f), 1f, UnitColour);
        var liveStick = Stick(shaftS, "LiveStick", new Vector3(CouplingX - shaftSCentre, 0f, 0f), Quaternion.identity);

        var spacerC = Child(root, "SpacerShaftC");
        spacerC.Transform.localPosition = new Vector3(CouplingX, ShaftHeight, 0f);
        Piece(spacerC, "SpacerShaftBody", Vector3.zero, new Vector3(0.5f, (2f * spacerEnd) - 0.35f, 0.5f), ShaftColour, MeshShape.Cylinder, AlongX);
        foreach (var spacer in new[] { spacerM, spacerS, spacerC })
        {
            spacer.SetActive(false);
        }

        // Markers round the coupling: each points along its local Z, turned to Euler (angle − 90, 0, 0).
        var markers = Child(root, "GuideMarkers");
        markers.Transform.localPosition = new Vector3(CouplingX, ShaftHeight, 0f);
        var pointStick1 = Hidden(Stick(markers, "PointStick1", Vector3.zero, AlongZ));
        var pointStick2 = Hidden(Stick(markers, "PointStick2", Vector3.zero, AlongZ));
        var pie1 = Hidden(Pie(markers, "GuidePie1", new Vector3(0.04f, 0f, 0f), pointing: Vector3.forward));
        var pie2 = Hidden(Pie(markers, "GuidePie2", new Vector3(0.04f, 0f, 0f), pointing: Vector3.forward));
        var nine = Hidden(ClockArrow(markers, "NineOClockArrow", -90f));
        var twelve = Hidden(ClockArrow(markers, "TwelveOClockArrow", 0f));
        var three = Hidden(ClockArrow(markers, "ThreeOClockArrow", 90f));
        var hint = Hidden(HintArrow(root, "RotationHintArrow", unitS, -35f, 35f));
        var hintBackwards = Hidden(HintArrow(root, "RotationHintArrowBackwards", unitS, 35f, -35f));

        var ghosts = Child(root, "ghostUnits");
        ghosts.Transform.localPosition = new Vector3(CouplingX, ShaftHeight, 0f);
        var ghostColour = UnitColour.WithAlpha(0.35f);
        Unit(ghosts, "GhostUnitS", new Vector3(unitS - CouplingX, 0f, 0f), 1f, ghostColour, translucent: true);
        Unit(ghosts, "GhostUnitM", new Vector3(unitM - CouplingX, 0f, 0f), -1f, ghostColour, translucent: true);
        ghosts.SetActive(false);

        model.ghostUnits = ghosts;
        model.RotationHintArrow = hint;
        model.RotationHintArrowBackwards = hintBackwards;
        model.rotatingShaftS = shaftS;
        model.rotatingShaftM = shaftM;
        model.ThreeOClockArrow = three;
        model.TwelveOClockArrow = twelve;
        model.NineOClockArrow = nine;
        model.Motor = motor;
        model.LiveStick = Hidden(liveStick);
        model.PointStick1 = pointStick1;
        model.PointStick2 = pointStick2;
        model.GuidePie1 = pie1;
        model.GuidePie2 = pie2;
        model.StandardShaftM = standardM;
        model.StandardShaftS = standardS;
        model.SpacerShaftM = spacerM;
        model.SpacerShaftC = spacerC;
        model.SpacerShaftS = spacerS;

        BuildHorizontalArrows();
    }

    /// <summary>The dimension arrows of the horizontal model, each between the two objects its distance joins.</summary>
    private static void BuildHorizontalArrows()
    {
        var arrows = new SceneObject("DimensionArrows");
        var controller = arrows.AddComponent<ZAV.ArrowController>();
        float X(string path) => SceneObject.Find("Machine3D/" + path, includeInactive: true)!.Transform.position.x;

        var unitS = X("rotatingShaftS/UnitS");
        var unitM = X("MotorMount/Motor/ShaftMMount/rotatingShaftM/UnitM");
        var spacerS = X("rotatingShaftS/SpacerShaftS");
        var spacerM = X("MotorMount/Motor/ShaftMMount/rotatingShaftM/SpacerShaftM");
        var front = X("MotorMount/Motor/Foot1");
        var rear = X("MotorMount/Motor/Foot2");
        var stationaryFront = X("StationaryMachine/StationaryFoot1");
        var stationaryRear = X("StationaryMachine/StationaryFoot2");

        // Above the units, below the coupling, and along the feet on the side the camera looks from.
        const float units = 11f;
        const float feet = 3f;
        const float inFront = -1.2f;
        const float alongFeet = 4.3f;
        Transform Upper(string name, float from, float to, float reach) =>
            DimensionArrow(arrows, name, new Vector3(from, units, inFront), new Vector3(to, units, inFront), Vector3.up, reach, 0.3f);
        Transform Feet(string name, float from, float to, float height, bool flipped) => flipped
            ? DimensionArrow(arrows, name, new Vector3(to, height, alongFeet), new Vector3(from, height, alongFeet), Vector3.up, 0.3f, 4f - height)
            : DimensionArrow(arrows, name, new Vector3(from, height, -alongFeet), new Vector3(to, height, -alongFeet), Vector3.up, 0.3f, 4f - height);

        controller.S2MArrow = Upper("S2MArrow", unitS, unitM, 0.7f);
        controller.C2MArrow = Upper("C2MArrow", CouplingX, unitM, 1.8f);
        controller.SS2MArrow = Upper("SS2MArrow", spacerM, unitM, 1.8f);
        controller.SSArrow = DimensionArrow(
            arrows, "SSArrow", new Vector3(spacerS, 6.8f, inFront), new Vector3(spacerM, 6.8f, inFront), Vector3.up, 0.3f, 1.1f);
        controller.M2FArrow = Feet("M2FArrow", unitM, front, feet, flipped: false);
        controller.F2FArrow = Feet("F2FArrow", front, rear, feet, flipped: false);
        controller.FS2FSArrow = Feet("FS2FSArrow", stationaryRear, stationaryFront, feet, flipped: false);
        controller.FS2FArrow = Feet("FS2FArrow", stationaryFront, front, 2.2f, flipped: false);
        controller.M2FArrowFlipped = Feet("M2FArrowFlipped", unitM, front, feet, flipped: true);
        controller.F2FArrowFlipped = Feet("F2FArrowFlipped", front, rear, feet, flipped: true);
        controller.FS2FSArrowFlipped = Feet("FS2FSArrowFlipped", stationaryRear, stationaryFront, feet, flipped: true);
        controller.FS2FArrowFlipped = Feet("FS2FArrowFlipped", stationaryFront, front, 2.2f, flipped: true);
    }

    static partial void BuildVerticalMachineModel(SceneFrame frame)
    {
        RegisterArrowMaterial();
        var root = new SceneObject("Machine3D");
        var model = root.AddComponent<VEZ.MachineModel>();

        // Up the machine: the pump to 6, the lantern to the flange at 13.5, the motor above.
        const float flange = 13.5f;
        Piece(root, "PumpHousing", new Vector3(0f, 3f, 0f), new Vector3(6f, 6f, 6f), StationaryColour, MeshShape.Cylinder);
        var lantern = Child(root, "Lantern");
        for (var i = 0; i < 4; i++)
        {
            var (x, z) = (i is 0 or 3 ? -2.3f : 2.3f, i < 2 ? -2.3f : 2.3f);
            Piece(lantern, "LanternPost" + (i + 1), new Vector3(x, (6f + flange) / 2f, z), new Vector3(0.5f, flange - 6f, 0.5f), BaseColour);
        }

        Piece(root, "Flange", new Vector3(0f, flange + 0.3f, 0f), new Vector3(6.6f, 0.6f, 6.6f), BaseColour, MeshShape.Cylinder);

        // Bolt 1 stands on the units' 9 o'clock side and the numbers run on toward 12 o'clock: there
        // the bolt list's values, counted from the two angles, are the shims each bolt needs (a
        // bolt on the side the motor leans toward stands low).
        var bolts = Child(root, "Bolts");
        var nine = VEZ.MachineModel.ShaftRotation(-90f) * new Vector3(0f, 0f, -1f);
        var twelve = VEZ.MachineModel.ShaftRotation(0f) * new Vector3(0f, 0f, -1f);
        for (var i = 0; i < ModelBoltCount; i++)
        {
            var theta = i * 2.0 * Math.PI / ModelBoltCount;
            var round = (nine * (float)Math.Cos(theta)) + (twelve * (float)Math.Sin(theta));
            var place = new Vector3(BoltCircleRadius * round.x, BoltHeight, BoltCircleRadius * round.z);
            Piece(bolts, "Bolt" + (i + 1), place, new Vector3(0.35f, 0.5f, 0.35f), DarkColour, MeshShape.Cylinder);
        }

        Piece(root, "Motor", new Vector3(0f, flange + 0.6f + 3.5f, 0f), new Vector3(4.4f, 7f, 4.4f), MovableColour, MeshShape.Cylinder);
        Piece(root, "FanCover", new Vector3(0f, flange + 0.6f + 7.4f, 0f), new Vector3(3.8f, 0.8f, 3.8f), MotorTrimColour, MeshShape.Cylinder);

        // The upright shaft with both units: its local X is the shaft axis, the units stand off along
        // its local −Z, so the rotation (0, a + 180, 90) shows them at the angle a: 9 o'clock on the
        // viewer's left, 12 at the back, 3 on the right.
        const float upper = flange + 0.6f - VerticalCouplingHeight - 0.05f;
        var shaft = Child(root, "rotatingShaft");
        shaft.Transform.localPosition = new Vector3(0f, VerticalCouplingHeight, 0f);
        shaft.Transform.rotation = VEZ.MachineModel.ShaftRotation(-90f);
        Piece(shaft, "ShaftLower", new Vector3(-1.25f, 0f, 0f), new Vector3(0.6f, 2.4f, 0.6f), ShaftColour, MeshShape.Cylinder, AlongX);
        Piece(shaft, "ShaftUpper", new Vector3(0.05f + (upper / 2f), 0f, 0f), new Vector3(0.6f, upper, 0.6f), ShaftColour, MeshShape.Cylinder, AlongX);
        Piece(shaft, "CouplingS", new Vector3(-0.3f, 0f, 0f), new Vector3(1.3f, 0.5f, 1.3f), ShaftColour, MeshShape.Cylinder, AlongX);
        Piece(shaft, "CouplingM", new Vector3(0.3f, 0f, 0f), new Vector3(1.3f, 0.5f, 1.3f), ShaftColour, MeshShape.Cylinder, AlongX);
        UprightUnit(shaft, "UnitS", -1.5f);
        UprightUnit(shaft, "UnitM", 3.5f);
        var rod = Child(shaft, "AngleRod");
        Piece(rod, "OK", new Vector3(0f, 0f, -1.5f), new Vector3(0.15f, 1.4f, 0.15f), OkColour, MeshShape.Cylinder, AlongZ);
        Hidden(Piece(rod, "NOK", new Vector3(0f, 0f, -1.5f), new Vector3(0.15f, 1.4f, 0.15f), NokColour, MeshShape.Cylinder, AlongZ));

        var markers = Child(root, "GuideMarkers");
        markers.Transform.localPosition = new Vector3(0f, VerticalCouplingHeight, 0f);
        var pie1 = Hidden(Pie(markers, "GuidePie1", Vector3.zero, pointing: Vector3.up));
        var pie2 = Hidden(Pie(markers, "GuidePie2", Vector3.zero, pointing: Vector3.up));
        pie1.Transform.rotation = pie2.Transform.rotation = VEZ.MachineModel.MarkerRotation(0f);
        var guideArrow = Hidden(Arc(markers, "GuideArrowDouble", new Vector3(0f, 3.5f, 0f), -40f, 40f, 2f, Vector3.up, bothEnds: true));

        model.rotatingShaft = shaft.Transform;
        model.AngleRod = rod.Transform;
        model.GuideArrowDouble = guideArrow.Transform;
        model.GuidePie1 = pie1.Transform;
        model.GuidePie2 = pie2.Transform;

        BuildVerticalArrows();
    }

    /// <summary>The dimension arrows of the vertical model.</summary>
    private static void BuildVerticalArrows()
    {
        var arrows = new SceneObject("DimensionArrows");
        var controller = arrows.AddComponent<VEZ.ArrowController>();
        float Height(string path) => SceneObject.Find("Machine3D/rotatingShaft/" + path, includeInactive: true)!.Transform.position.y;

        var unitS = Height("UnitS");
        var unitM = Height("UnitM");
        var flangeHeight = SceneObject.Find("Machine3D/Flange", includeInactive: true)!.Transform.position.y;
        const float beside = -3.7f;
        const float inFront = -1f;
        controller.S2MArrow = DimensionArrow(arrows, "S2MArrow", new Vector3(beside, unitS, inFront), new Vector3(beside, unitM, inFront), Vector3.right, 0.3f, 3.2f);
        controller.C2MArrow = DimensionArrow(
            arrows, "C2MArrow", new Vector3(beside, VerticalCouplingHeight, inFront), new Vector3(beside, unitM, inFront), Vector3.right, 0.3f, 3.2f);
        controller.DiameterArrow = DimensionArrow(
            arrows, "DiameterArrow", new Vector3(-BoltCircleRadius, flangeHeight, -3.6f), new Vector3(BoltCircleRadius, flangeHeight, -3.6f), Vector3.up, 0.3f, 0.8f);

        // A pointer from above the flange's front down to bolt 1.
        var bolt1 = SceneObject.Find("Machine3D/Bolts/Bolt1", includeInactive: true)!.Transform.position + new Vector3(0f, 0.25f, 0f);
        var boltsAmount = DimensionArrow(arrows, "BoltsAmount", bolt1 + new Vector3(-2.2f, 1.4f, -0.85f), bolt1, Vector3.up, 0f, 0f);
        var pointer = boltsAmount.GetComponent<ArrowScripter>()!;
        (pointer.rightArrow, pointer.leftVerticalLine, pointer.rightVerticalLine) = (false, false, false);
        pointer.Offset = 0f;
        pointer.Length -= 0.3f;
        controller.BoltsAmount = boltsAmount;

        var background = Child(arrows, "ArrowBackground");
        Piece(background, "Panel", new Vector3(beside, (unitS + unitM) / 2f, 0.2f), new Vector3(1.6f, unitM - unitS + 1f, 0.05f), DarkColour.WithAlpha(0.25f), translucent: true);
        background.SetActive(false);
        controller.ArrowBackground = background.Transform;
    }

    /// <summary>
    /// A hidden dimension arrow from <paramref name="from"/> to <paramref name="to"/> (scene
    /// positions) with heads at both ends and end lines exactly at both points, reaching
    /// <paramref name="below"/> against and <paramref name="above"/> along <paramref name="up"/>.
    /// </summary>
    private static Transform DimensionArrow(SceneObject parent, string name, Vector3 from, Vector3 to, Vector3 up, float below, float above)
    {
        var along = to - from;
        var distance = along.magnitude;
        var direction = along / distance;
        var side = (up - (direction * Vector3.Dot(up, direction))).normalized;

        var o = Child(parent, name);
        o.Transform.position = from;
        o.Transform.rotation = Quaternion.LookRotation(Vector3.Cross(direction, side), side);
        var arrow = o.AddComponent<ArrowScripter>();

        // The right end line stands at 0.1 + Offset, the left one at Length − 0.2 + Offset.
        arrow.Offset = -0.1f;
        arrow.Length = distance + 0.3f;
        arrow.leftArrow = arrow.rightArrow = true;
        arrow.leftVerticalLine = arrow.rightVerticalLine = true;
        arrow.leftVerticalOffset = arrow.rightVerticalOffset = -below;
        arrow.leftVerticalHeight = arrow.rightVerticalHeight = below + above;
        o.SetActive(false);
        return o.Transform;
    }

    /// <summary>A measuring unit on its shaft: clamp, body and the window facing the other unit (<paramref name="facing"/> ±1 along X).</summary>
    private static void Unit(SceneObject shaft, string name, Vector3 at, float facing, Color colour, bool translucent = false)
    {
        var unit = Piece(shaft, name, at + new Vector3(0f, 1.3f, 0f), new Vector3(0.6f, 1f, 0.9f), colour, translucent: translucent);
        if (!translucent)
        {
            Piece(shaft, name + "Clamp", at + new Vector3(0f, 0.55f, 0f), new Vector3(0.25f, 0.5f, 0.25f), BaseColour);
            Piece(unit, "Window", new Vector3(facing * 0.51f, 0.1f, 0f), new Vector3(0.04f, 0.45f, 0.5f), DarkColour);
        }
    }

    /// <summary>A unit on the upright shaft, <paramref name="along"/> the shaft from the coupling, standing off along its local −Z.</summary>
    private static void UprightUnit(SceneObject shaft, string name, float along)
    {
        Piece(shaft, name, new Vector3(along, 0f, -1.2f), new Vector3(1f, 0.9f, 0.6f), UnitColour);
        Piece(shaft, name + "Clamp", new Vector3(along, 0f, -0.6f), new Vector3(0.25f, 0.25f, 0.5f), BaseColour);
    }

    /// <summary>A three-state stick: "Ok", "Nok" and "SemiOk", the first shown; it points along local Y turned by <paramref name="turn"/>.</summary>
    private static SceneObject Stick(SceneObject parent, string name, Vector3 at, Quaternion turn)
    {
        var stick = Child(parent, name);
        stick.Transform.localPosition = at;
        var states = new List<SceneObject>();
        foreach (var (state, colour) in new[] { ("Ok", OkColour), ("Nok", NokColour), ("SemiOk", SemiOkColour) })
        {
            var part = Piece(stick, state, turn * new Vector3(0f, 1.45f, 0f), new Vector3(0.14f, 1.1f, 0.14f), colour, MeshShape.Cylinder, turn);
            part.SetActive(state == "Ok");
            states.Add(part);
        }

        // The three-state indicator the screens set.
        var indicator = stick.AddComponent<WidgetControls.Stick>();
        (indicator.Ok, indicator.Nok, indicator.SemiOk) = (states[0], states[1], states[2]);
        return stick;
    }

    /// <summary>A pie marker pointing along its local Z or Y (<paramref name="pointing"/>), thin along its local X.</summary>
    private static SceneObject Pie(SceneObject parent, string name, Vector3 at, Vector3 pointing)
    {
        var pie = Child(parent, name);
        pie.Transform.localPosition = at;
        var alongY = pointing == Vector3.up;
        Piece(pie, "Pie", pointing * 1.55f, alongY ? new Vector3(0.04f, 1.3f, 0.7f) : new Vector3(0.04f, 0.7f, 1.3f), PieColour);
        return pie;
    }

    /// <summary>A position arrow at the clock position <paramref name="angle"/>, pointing in at the shaft.</summary>
    private static SceneObject ClockArrow(SceneObject parent, string name, float angle)
    {
        var o = Child(parent, name);
        o.Transform.localRotation = Quaternion.Euler(angle - 90f, 0f, 0f);
        var line = o.AddComponent<LineRenderer>();
        line.UseWorldSpace = false;
        line.PositionCount = 2;
        line.SetPositions([new Vector3(0f, 0f, 2.8f), new Vector3(0f, 0f, 2.1f)]);
        line.WidthCurve = new AnimationCurve(new Keyframe(0f, 0.35f, 0f, 0f), new Keyframe(0.45f, 0.35f, 0f, 0f), new Keyframe(0.5f, 1f, 0f, -2f), new Keyframe(1f, 0f, -2f, 0f));
        line.WidthMultiplier = 0.5f;
        line.SharedMaterial = Resources.Load<Material>(ArrowScripter.MaterialPath);
        return o;
    }

    /// <summary>A curved hint arrow round the stationary unit at <paramref name="x"/>, from one angle to the other (the head at the end).</summary>
    private static SceneObject HintArrow(SceneObject parent, string name, float x, float fromAngle, float toAngle) =>
        Arc(parent, name, new Vector3(x, ShaftHeight, 0f), fromAngle, toAngle, 2.3f, Vector3.right, bothEnds: false);

    /// <summary>
    /// An arc of radius <paramref name="radius"/> round <paramref name="axis"/> (X or Y) through the
    /// given angles (0 at the top for X, at the front for Y), drawn as a line that ends in a head.
    /// </summary>
    private static SceneObject Arc(SceneObject parent, string name, Vector3 at, float fromAngle, float toAngle, float radius, Vector3 axis, bool bothEnds)
    {
        var o = Child(parent, name);
        o.Transform.localPosition = at;
        const int steps = 16;
        var points = new Vector3[steps + 1];
        for (var i = 0; i <= steps; i++)
        {
            var a = (fromAngle + ((toAngle - fromAngle) * i / steps)) * MathF.PI / 180f;
            points[i] = axis == Vector3.right
                ? new Vector3(0f, radius * MathF.Cos(a), radius * MathF.Sin(a))
                : new Vector3(radius * MathF.Sin(a), 0f, -radius * MathF.Cos(a));
        }

        var line = o.AddComponent<LineRenderer>();
        line.UseWorldSpace = false;
        line.PositionCount = points.Length;
        line.SetPositions(points);
        var head = new[] { new Keyframe(0.8f, 0.3f, 0f, 0f), new Keyframe(0.82f, 0.8f, 0f, -4.4f), new Keyframe(1f, 0f, -4.4f, 0f) };
        line.WidthCurve = bothEnds
            ? new AnimationCurve(new Keyframe(0f, 0f, 4.4f, 4.4f), new Keyframe(0.18f, 0.8f, 4.4f, 0f), new Keyframe(0.2f, 0.3f, 0f, 0f), head[0], head[1], head[2])
            : new AnimationCurve(new Keyframe(0f, 0.3f, 0f, 0f), head[0], head[1], head[2]);
        line.WidthMultiplier = 0.6f;
        line.SharedMaterial = Resources.Load<Material>(ArrowScripter.MaterialPath);
        return o;
    }

    /// <summary>A shape placed in its parent's space (<see cref="Box"/> places in the scene's).</summary>
    private static SceneObject Piece(
        SceneObject parent, string name, Vector3 localPosition, Vector3 size, Color colour, MeshShape shape = MeshShape.Box, Quaternion? localRotation = null, bool translucent = false)
    {
        var o = Child(parent, name);
        o.Transform.localPosition = localPosition;
        o.Transform.localRotation = localRotation ?? Quaternion.identity;
        o.Transform.localScale = size;
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.Shape = shape;
        var material = new Material { Name = name, Color = colour };
        if (translucent)
        {
            material.SetInt(Material.SourceBlendProperty, (int)BlendFactor.SourceAlpha);
            material.SetInt(Material.DestinationBlendProperty, (int)BlendFactor.OneMinusSourceAlpha);
            material.SetInt(Material.DepthWriteProperty, 0);
        }

        renderer.SharedMaterial = material;
        return o;
    }

    private static SceneObject Hidden(SceneObject o)
    {
        o.SetActive(false);
        return o;
    }
}
