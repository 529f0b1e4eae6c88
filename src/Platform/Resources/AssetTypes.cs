namespace Platform;

/// <summary>A 2D picture.</summary>
public class Texture2D : Asset
{
    public Texture2D()
    {
    }

    public Texture2D(int width, int height)
    {
        Width = width;
        Height = height;
    }

    public int Width { get; set; }

    public int Height { get; set; }
}

/// <summary>A picture, or a part of one, drawn by the 2D widgets.</summary>
public class Sprite : Asset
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

/// <summary>The look of a drawn object.</summary>
public class Material : Asset
{
}

/// <summary>A picture that a camera renders into.</summary>
public class RenderTexture : Asset
{
    public RenderTexture()
    {
    }

    public RenderTexture(int width, int height)
    {
        Width = width;
        Height = height;
    }

    public int Width { get; set; }

    public int Height { get; set; }
}
