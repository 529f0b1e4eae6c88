using Platform;

namespace ShaftAlignment;

/// <summary>
/// Shows its pictures one after another on the image of its object, each for at least
/// <see cref="PicTime"/> seconds of the device's clock, and starts again with the first.
/// </summary>
public class QuelmABSpriteAnimation : Component
{
    /// <summary>Seconds each picture is shown.</summary>
    public float PicTime { get; set; } = 0.2f;

    public Sprite[] Sprites { get; set; } = [];

    /// <summary>Shown while the component is disabled, when set.</summary>
    public Sprite? DisabledSprite { get; set; }

    /// <summary>The earliest moment of the next picture.</summary>
    public DateTime nextUpdate { get; set; } = DateTime.MinValue;

    /// <summary>The index of the next picture.</summary>
    public int activeSprite { get; set; }

    /// <summary>Shows the next picture at once.</summary>
    public void forceUpdate() => ShowNext(Time.LocalNow);

    protected override void Update()
    {
        var now = Time.LocalNow;
        if (Sprites is { Length: > 0 } && now > nextUpdate)
        {
            ShowNext(now);
        }
    }

    protected override void OnDisable()
    {
        if (DisabledSprite is not null && GetComponent<Image>() is { } image)
        {
            image.Sprite = DisabledSprite;
        }
    }

    private void ShowNext(DateTime now)
    {
        if (Sprites is not { Length: > 0 })
        {
            return;
        }

        nextUpdate = now + TimeSpan.FromSeconds(PicTime);
        if (activeSprite >= Sprites.Length || activeSprite < 0)
        {
            activeSprite = 0;
        }

        if (GetComponent<Image>() is { } image)
        {
            image.Sprite = Sprites[activeSprite];
        }

        activeSprite++;
    }
}
