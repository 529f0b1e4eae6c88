namespace Platform;

/// <summary>A picture of a width and height in pixels (pixel operations in Rendering).</summary>
public abstract class Texture : Asset
{
    public int Width { get; protected set; }

    public int Height { get; protected set; }
}

/// <summary>A 2D picture with pixels the code can read and write (pixel operations in Rendering).</summary>
public partial class Texture2D : Texture
{
}

/// <summary>A picture, or a part of one, drawn by the 2D widgets (see <see cref="Create"/>).</summary>
public partial class Sprite : Asset
{
}

/// <summary>The shape of a 3D object.</summary>
public class Mesh : Asset
{
}

/// <summary>How a material is drawn.</summary>
public class Shader : Asset
{
}

/// <summary>The look of a drawn object (colour, blend settings, keywords, queue; in Rendering).</summary>
public partial class Material : Asset
{
}

/// <summary>A picture that a camera renders into (in Rendering).</summary>
public partial class RenderTexture : Texture
{
}
