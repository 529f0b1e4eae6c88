namespace ShaftAlignment;

public sealed partial class AppModel
{
    /// <summary>The views (workflow steps) of both editions.</summary>
    public enum ViewId
    {
        UNDEFINED = 0,
        START = 1,
        S2_M = 2,
        SS = 3,
        SS2M = 4,
        C2_M = 5,
        M2_F = 6,
        F2_F = 7,
        BOLTS = 8,
        MOTOR_DIAMETER = 9,
        TOLERANCE = 10,
        REVIEW = 11,
        DIALS9_OCLOCK = 12,
        DIALS12_OCLOCK = 13,
        DIALS3_OCLOCK = 14,
        RESULT = 15,
        SHIMS = 16,
        ALIGNMENT = 17,
        SOFTFOOT = 18,
        FEET_LOCK_SHIMS = 19,
        FEET_LOCK_ADJUST = 20,
        TV_COUPLING = 21,
        TV_FEET = 22,
        FS2_FS = 23,
        FS2_F = 24,
        TOVA = 25,
        TOVO = 26,
        TOHA = 27,
        TOHO = 28,
        TOVF1_M = 29,
        TOVF2_M = 30,
        TOVF1_S = 31,
        TOVF2_S = 32,
        TOHF1_M = 33,
        TOHF2_M = 34,
        TOHF1_S = 35,
        TOHF2_S = 36,
        SOFT_FOOT1 = 37,
        SOFT_FOOT2 = 38,
        SOFT_FOOT3 = 39,
        SOFT_FOOT4 = 40,
        CONFIGURATION = 41,
    }

    /// <summary>What a popup does: hidden, shown, or dismissed for the rest of the run.</summary>
    public enum PopupState
    {
        INACTIVE = 0,
        ACTIVE = 1,
        DISMISSED = 2,
    }

    /// <summary>The state of the phone's Bluetooth adapter.</summary>
    public enum ConnectionState
    {
        BT_UNKNOWN = 0,
        BT_OFF = 1,
        BT_DISABLED = 2,
        BT_ENABLED = 3,
        BT_ON = 4,
        BT_NOT_AVAILABLE = 5,
    }

    /// <summary>Where discovery and connection of the units stand.</summary>
    public enum CommState
    {
        NONE = 0,
        DISCOVERY_QUERY_BONDED = 1,
        DISCOVERY_QUERY_BONDED_DONE = 2,
        DISCOVERY_STARTING = 3,
        DISCOVERY_ONGOING = 4,
        DISCOVERY_CANCELLING = 5,
        SAMPLE_READY = 6,
    }

    public enum SamplingState
    {
        SAMPLING = 0,
        IDLE = 1,
    }

    /// <summary>Which devices the settings drawer lists.</summary>
    public enum SensorBtFilterMode
    {
        SHOWALL = 0,
        NONQXBTONLY = 1,
        ALLCODED = 2,
    }

    /// <summary>Which kind of target values is in use.</summary>
    public enum TargetValuesType
    {
        UNDEFINED = 0,
        COUPLING = 1,
        FEET = 2,
    }
}
