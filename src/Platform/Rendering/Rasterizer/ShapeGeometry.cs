/*
 * Holds the box, cylinder and quad as vertex and face tables, each built once and handed out by Of
 * as a shared instance, so callers must not alter the arrays. The Make methods list each face's
 * rim in either direction with a rough outward vector, and the constructor settles the winding.
 * DrawMesh relies on that winding when it sums Newell over transformed points to tell front from
 * back.
 */
namespace Platform;

/// <summary>The unit shapes: vertices and faces whose winding gives the outward normal.</summary>
internal sealed class ShapeGeometry
{
    private const int CylinderSides = 24;

    private static readonly ShapeGeometry Box = MakeBox();
    private static readonly ShapeGeometry Cylinder = MakeCylinder();
    private static readonly ShapeGeometry Quad = MakeQuad();

    /// <summary>
    /// The entries of faces and outward must match one for one; only the sign of the dot product
    /// matters, so outward need not be exact.
    /// </summary>
    private ShapeGeometry(Vector3[] vertices, int[][] faces, Vector3[] outward, bool doubleSided)
    {
        Vertices = vertices;
        DoubleSided = doubleSided;
        Faces = new ShapeFace[faces.Length];
        for (var f = 0; f < faces.Length; f++)
        {
            var indices = faces[f];
            var normal = Vector3.zero;
            for (var i = 0; i < indices.Length; i++)
            {
                normal += Newell(vertices[indices[i]], vertices[indices[(i + 1) % indices.Length]]);
            }

            // The quad's rim 0, 1, 2, 3 sums to (0, -2, 0), against up, so it is stored as 3, 2,
            // 1, 0 with normal (0, 2, 0). The length is twice the face's area.
            if (Vector3.Dot(normal, outward[f]) < 0f)
            {
                indices = indices.Reverse().ToArray();
                normal = -normal;
            }

            Faces[f] = new ShapeFace(indices, normal);
        }
    }

    public Vector3[] Vertices { get; }

    public ShapeFace[] Faces { get; }

    public bool DoubleSided { get; }

    /// <summary>One edge's term of Newell's normal of a polygon (the sum over its edges, along its winding).</summary>
    public static Vector3 Newell(Vector3 a, Vector3 b) => new(
        (a.y - b.y) * (a.z + b.z),
        (a.z - b.z) * (a.x + b.x),
        (a.x - b.x) * (a.y + b.y));

    /// <summary>
    /// Any value without its own case draws as a box.
    /// </summary>
    public static ShapeGeometry Of(MeshShape shape) => shape switch
    {
        MeshShape.Cylinder => Cylinder,
        MeshShape.Quad => Quad,
        _ => Box,
    };

    private static ShapeGeometry MakeBox()
    {
        var v = new Vector3[8];
        for (var i = 0; i < 8; i++)
        {
            // Bits 0, 1 and 2 of the index choose the side in x, y and z: corner 5 is (0.5, -0.5,
            // 0.5). The face table below depends on this numbering.
            v[i] = new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f);
        }

        // Corners of each face in order round its rim: −X, +X, −Y, +Y, −Z, +Z.
        int[][] faces = [[0, 2, 6, 4], [1, 3, 7, 5], [0, 1, 5, 4], [2, 3, 7, 6], [0, 1, 3, 2], [4, 5, 7, 6]];
        Vector3[] outward = [Vector3.left, Vector3.right, Vector3.down, Vector3.up, Vector3.back, Vector3.forward];
        return new ShapeGeometry(v, faces, outward, doubleSided: false);
    }

    private static ShapeGeometry MakeCylinder()
    {
        var v = new Vector3[CylinderSides * 2];
        for (var i = 0; i < CylinderSides; i++)
        {
            var angle = i * 2.0 * Math.PI / CylinderSides;
            var x = (float)(0.5 * Math.Cos(angle));
            var z = (float)(0.5 * Math.Sin(angle));
            // The lower ring takes indices 0 to 23 and the upper ring 24 to 47, so a corner and
            // the one above it differ by CylinderSides.
            v[i] = new Vector3(x, -0.5f, z);
            v[CylinderSides + i] = new Vector3(x, 0.5f, z);
        }

        var faces = new int[CylinderSides + 2][];
        var outward = new Vector3[CylinderSides + 2];
        for (var i = 0; i < CylinderSides; i++)
        {
            // Wraps so that the last side, 23, joins back to corner 0 as 23, 0, 24, 47.
            var j = (i + 1) % CylinderSides;
            faces[i] = [i, j, CylinderSides + j, CylinderSides + i];
            // The angle halfway along the side, 7.5 degrees for side 0, points straight out of it.
            var mid = (i + 0.5) * 2.0 * Math.PI / CylinderSides;
            outward[i] = new Vector3((float)Math.Cos(mid), 0f, (float)Math.Sin(mid));
        }

        // Each cap is a single 24-cornered polygon, placed after the sides as faces 24 and 25.
        faces[CylinderSides] = Enumerable.Range(0, CylinderSides).ToArray();
        outward[CylinderSides] = Vector3.down;
        faces[CylinderSides + 1] = Enumerable.Range(CylinderSides, CylinderSides).ToArray();
        outward[CylinderSides + 1] = Vector3.up;
        return new ShapeGeometry(v, faces, outward, doubleSided: false);
    }

    /// <summary>
    /// One face serves both sides: doubleSided makes DrawMesh keep it when seen from below, where
    /// it would otherwise vanish.
    /// </summary>
    private static ShapeGeometry MakeQuad()
    {
        Vector3[] v = [new(-0.5f, 0f, -0.5f), new(0.5f, 0f, -0.5f), new(0.5f, 0f, 0.5f), new(-0.5f, 0f, 0.5f)];
        return new ShapeGeometry(v, [[0, 1, 2, 3]], [Vector3.up], doubleSided: true);
    }
}
