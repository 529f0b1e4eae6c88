namespace ShaftAlignment;

public sealed partial class AppModel
{
    /// <summary>
    /// The live state of one unit. Every set raises its event, with this object as sender, even when
    /// the value is unchanged; handlers run in the order they subscribed.
    /// </summary>
    public sealed class SensorData
    {
        private float currentY = float.NaN;
        private float currentR = float.NaN;
        private float offsetR = float.NaN;

        public event EventHandler<float>? OnYChanged;

        public event EventHandler<float>? OnRChanged;

        public event EventHandler<float>? OnOffsetChanged;

        /// <summary>Position of the other unit's beam on this unit's detector, mm.</summary>
        public float CurrentY
        {
            get => currentY;
            set
            {
                currentY = value;
                OnYChanged?.Invoke(this, value);
            }
        }

        /// <summary>Rotation angle of the unit, degrees.</summary>
        public float CurrentR
        {
            get => currentR;
            set
            {
                currentR = value;
                OnRChanged?.Invoke(this, value);
            }
        }

        /// <summary>Angle offset subtracted from the shown angle, degrees.</summary>
        public float OffsetR
        {
            get => offsetR;
            set
            {
                offsetR = value;
                OnOffsetChanged?.Invoke(this, value);
            }
        }
    }
}
