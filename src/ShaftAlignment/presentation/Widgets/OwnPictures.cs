using Platform;

namespace ShaftAlignment.Widgets;

/// <summary>
/// The application's own pictures (the SVG files under assets/Pictures), as sprites for the 2D
/// widgets: each drawn once per size, when first shown, and kept. A picture that is missing from the
/// package gives an empty sprite (nothing drawn) after one error line.
/// </summary>
public static class OwnPictures
{
    private static readonly Lock Gate = new();
    private static readonly Dictionary<(string Name, int Width, int Height), Sprite> Sprites = [];
    private static Sprite? nothing;

    /// <summary>Makes the package's pictures known to the platform; safe to call again.</summary>
    public static void Register() => VectorPictures.AddSource(typeof(OwnPictures).Assembly);

    /// <summary>The picture <paramref name="picture"/> drawn into <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public static Sprite Sprite(string picture, int width, int height)
    {
        Register();
        lock (Gate)
        {
            if (Sprites.TryGetValue((picture, width, height), out var cached) && Asset.Exists(cached) && Asset.Exists(cached.Texture))
            {
                return cached;
            }

            var made = VectorPictures.DeferredSprite(picture, width, height);
            if (made is null)
            {
                return Nothing();
            }

            made.Name = picture;
            Sprites[(picture, width, height)] = made;
            return made;
        }
    }

    /// <summary>The picture sized to the rectangle <paramref name="target"/> has now.</summary>
    public static Sprite SpriteFor(SceneObject target, string picture)
    {
        ArgumentNullException.ThrowIfNull(target);
        var rect = UiLayout.RectOf(target);
        return Sprite(picture, Pixels(rect.width), Pixels(rect.height));
    }

    /// <summary>
    /// Gives the image of <paramref name="target"/> the picture at the target's size, shown in its own
    /// colours (the image's colour becomes white); the target, for chaining.
    /// </summary>
    public static SceneObject Shows(this SceneObject target, string picture)
    {
        ArgumentNullException.ThrowIfNull(target);
        var image = target.GetComponent<Image>() ?? target.AddComponent<Image>();
        image.Sprite = SpriteFor(target, picture);
        image.Color = Color.white;
        image.IsPicture = true;
        return target;
    }

    /// <summary>
    /// Marks the image of <paramref name="target"/> (made when missing) as a picture widget whose
    /// picture the screen gives it while it runs (a method's picture, a battery level, a sign); the
    /// target, for chaining.
    /// </summary>
    public static SceneObject HoldsPicture(this SceneObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        (target.GetComponent<Image>() ?? target.AddComponent<Image>()).IsPicture = true;
        return target;
    }

    /// <summary>A named sprite of the picture, for records that keep their pictures by name.</summary>
    public static Sprite Named(string name, string picture, int width, int height)
    {
        var sprite = Sprite(picture, width, height);
        if (sprite.Texture is not { } texture || ReferenceEquals(sprite, nothing))
        {
            return sprite;
        }

        var copy = Platform.Sprite.Create(texture, sprite.Rect, sprite.Pivot);
        copy.Name = name;
        return copy;
    }

    /// <summary>A picture of one colour (one pixel, stretched), for backgrounds that change by sprite.</summary>
    public static Sprite Plain(Color colour, string name)
    {
        var texture = new Texture2D(1, 1) { Name = name };
        texture.Fill(colour);
        var sprite = Platform.Sprite.Create(texture, new Rect(0f, 0f, 1f, 1f), new Vector2(0.5f, 0.5f));
        sprite.Name = name;
        return sprite;
    }

    private static int Pixels(float size) => float.IsFinite(size) ? Math.Clamp((int)MathF.Ceiling(size), 8, 2048) : 64;

    // One transparent pixel: a missing picture draws nothing, never a blank square.
    private static Sprite Nothing()
    {
        if (nothing is null || !Asset.Exists(nothing) || !Asset.Exists(nothing.Texture))
        {
            var texture = new Texture2D(1, 1) { Name = "NoPicture" };
            nothing = Platform.Sprite.Create(texture, new Rect(0f, 0f, 1f, 1f), new Vector2(0.5f, 0.5f));
            nothing.Name = "NoPicture";
        }

        return nothing;
    }
}
