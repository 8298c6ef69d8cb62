/*
 * Walks the scene's meshes in order, looks for runs of like flat tiles and replaces a run with a
 * single quad when its tiles fit a regular lattice; the rest go to DrawMesh one at a time. TileRun
 * finds a run, TryDrawGrid checks the lattice and fills the shared tint buffer, and Tints brings
 * the grid's own texture up to date before the quad is added to the batch. Grid textures outlive
 * the frame, and DrawMeshes drops those it did not use. DisposeGrids releases what is left, along
 * with the shader.
 */
using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Engine.RaylibBackend;

// A ground laid as many flat tiles of one picture (a cell grid) is drawn as one quad: the picture
// repeats once per cell, and a small texture of one pixel per cell gives each cell its tile's tint.
// That is one quad in place of thousands, each cell looking as its own tile would.
internal sealed partial class SceneRenderer
{
    /// <summary>Runs of fewer tiles than this are drawn tile by tile.</summary>
    private const int MinGridTiles = 64;

    /// <summary>
    /// Cells along one side. It bounds the tint texture and keeps the product of the sides well
    /// within an int: 512 x 512 is 262144.
    /// </summary>
    private const int MaxGridSide = 512;

    private const string GridVertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // the cell's tint at its texel's centre; cells without a tile are left out
    private const string GridFragmentShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform sampler2D cellTints;
        uniform vec2 cellCount;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec4 tint = texture(cellTints, (floor(fragTexCoord) + 0.5) / cellCount);
            if (tint.a == 0.0) discard;
            finalColor = texture(texture0, fragTexCoord) * tint * colDiffuse * fragColor;
        }
        """;

    /// <summary>
    /// What is kept from frame to frame for one grid. The texture is owned here and must be
    /// unloaded whenever the entry is removed.
    /// </summary>
    private sealed class GridTints
    {
        public Texture2D Texture;
        /// <summary>
        /// The bytes last sent to the texture. Empty at first, so the first comparison in Tints
        /// differs and the tints are uploaded.
        /// </summary>
        public byte[] Shown = [];
        public bool Used;
        public QuadBatch.GridLook? Look;
    }

    /// <summary>
    /// Keyed by the first mesh of the run, by reference. If another mesh comes to lead the run, the
    /// grid gets a new entry and the old one is dropped at the end of that frame.
    /// </summary>
    private readonly Dictionary<MeshRenderer, GridTints> _grids = new(ReferenceEqualityComparer.Instance);
    private readonly List<MeshRenderer> _gone = new();
    /// <summary>
    /// Scratch shared by the grids and grown when needed, never shrunk; only the first w * h * 4
    /// bytes belong to the grid at hand.
    /// </summary>
    private byte[] _tints = [];
    private Shader _gridShader;
    private int _tintsLoc = -1;
    private int _countLoc = -1;
    private bool _gridShaderTried;

    /// <summary>
    /// Tiles covered by grid quads in the latest DrawMeshes, not the number of grids.
    /// </summary>
    public int GridTiles { get; private set; }

    private void DrawMeshes()
    {
        GridTiles = 0;
        foreach (var grid in _grids.Values)
        {
            grid.Used = false;
        }

        var i = 0;
        while (i < _meshes.Count)
        {
            var run = TileRun(i);
            if (run >= MinGridTiles && TryDrawGrid(i, run))
            {
                GridTiles += run;
                i += run;
                continue;
            }

            // When a long run is refused as a grid, only its first tile is drawn here and the
            // search starts again at the next one, so the remainder can still become a grid.
            DrawMesh(_meshes[i]);
            i++;
        }

        // the tints of grids that were not drawn this frame go
        _gone.Clear();
        foreach (var (key, grid) in _grids)
        {
            if (!grid.Used)
            {
                Raylib.UnloadTexture(grid.Texture);
                _gone.Add(key);
            }
        }

        foreach (var key in _gone)
        {
            _grids.Remove(key);
        }
    }

    // consecutive unturned flat tiles of one parent, picture and size, each fully tinted
    private int TileRun(int start)
    {
        var first = _meshes[start];
        if (!IsPlainTile(first, out var scale))
        {
            // Zero is below MinGridTiles, so the caller draws this mesh by itself.
            return 0;
        }

        var parent = first.Owner.Parent;
        var n = 1;
        for (var j = start + 1; j < _meshes.Count; j++)
        {
            var m = _meshes[j];
            // Each tile is compared with the first, not its neighbour, so small differences cannot
            // add up along the run. The limit is on the squared distance: 1e-8 means scales may
            // differ by 1e-4.
            if (m.Owner.Parent != parent || !ReferenceEquals(m.Texture, first.Texture) || !IsPlainTile(m, out var s) || Vector3.DistanceSquared(s, scale) > 1e-8f)
            {
                break;
            }

            n++;
        }

        return n;
    }

    /// <summary>
    /// Gives the tile's world size in scale, which is usable only when the result is true. An
    /// offset rules a tile out because the lattice is built from transform positions alone.
    /// </summary>
    private static bool IsPlainTile(MeshRenderer m, out Vector3 scale)
    {
        scale = default;
        if (m.Shape != MeshShape.Plane || m.Offset != Vector3.Zero || m.Color.A < 1f)
        {
            return false;
        }

        // unturned: the world matrix has nothing off its diagonal but the position
        ref readonly var w = ref m.Transform.WorldMatrixRef;
        // The tolerance grows with the tile: a scale of 1 on each axis allows 3e-5 off the
        // diagonal.
        var e = 1e-5f * (MathF.Abs(w.M11) + MathF.Abs(w.M22) + MathF.Abs(w.M33));
        if (MathF.Abs(w.M12) > e || MathF.Abs(w.M13) > e || MathF.Abs(w.M21) > e || MathF.Abs(w.M23) > e || MathF.Abs(w.M31) > e || MathF.Abs(w.M32) > e)
        {
            return false;
        }

        scale = new Vector3(w.M11, w.M22, w.M33);
        // X and Z become the lattice step that TryDrawGrid divides by, so they must be above zero;
        // a mirrored tile is refused too.
        return scale.X > 0 && scale.Z > 0;
    }

    /// <summary>
    /// Returns false before anything reaches the batch, so the caller can still draw the tiles
    /// singly.
    /// </summary>
    private bool TryDrawGrid(int start, int count)
    {
        if (!GridShaderReady())
        {
            return false;
        }

        // the lattice: every tile on a cell of the first tile's size, at one height, no two on one cell
        var first = _meshes[start];
        IsPlainTile(first, out var step);
        var y = first.Transform.Position.Y;
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        for (var j = start; j < start + count; j++)
        {
            var p = _meshes[j].Transform.Position;
            if (MathF.Abs(p.Y - y) > 1e-4f)
            {
                return false;
            }

            (minX, maxX) = (MathF.Min(minX, p.X), MathF.Max(maxX, p.X));
            (minZ, maxZ) = (MathF.Min(minZ, p.Z), MathF.Max(maxZ, p.Z));
        }

        // Positions are tile centres, hence the extra one: centres from 0 to 9 with a step of 1
        // span 9 steps but 10 cells.
        var w = (int)MathF.Round((maxX - minX) / step.X) + 1;
        var h = (int)MathF.Round((maxZ - minZ) / step.Z) + 1;
        // The last test refuses sparse layouts: 64 tiles may spread over at most 256 cells.
        if (w > MaxGridSide || h > MaxGridSide || w * h > count * 4)
        {
            return false;
        }

        var size = w * h * 4;
        if (_tints.Length < size)
        {
            _tints = new byte[size];
        }

        // The buffer still holds the previous grid's tints, and an alpha of zero has to mean an
        // empty cell, both for the test below and for the shader.
        Array.Clear(_tints, 0, size);
        for (var j = start; j < start + count; j++)
        {
            var m = _meshes[j];
            var p = m.Transform.Position;
            var fx = (p.X - minX) / step.X;
            var fz = (p.Z - minZ) / step.Z;
            var x = (int)MathF.Round(fx);
            var z = (int)MathF.Round(fz);
            // Row by row, four bytes a cell: with w = 10, the cell x = 3, z = 2 starts at byte 92.
            var at = ((z * w) + x) * 4;
            // Refuses a tile more than a thousandth of a cell off the lattice, or one landing on a
            // cell whose alpha shows it is already taken.
            if (MathF.Abs(fx - x) > 1e-3f || MathF.Abs(fz - z) > 1e-3f || _tints[at + 3] != 0)
            {
                return false;
            }

            var c = m.Color.ToRaylib();
            (_tints[at], _tints[at + 1], _tints[at + 2], _tints[at + 3]) = (c.R, c.G, c.B, c.A);
        }

        var tints = Tints(first, w, h, size);
        var texture = _textures.TryGet(first.Texture, out var tex) ? tex.Id : 0u;
        // Made once per entry. It stays right because Tints replaces the whole entry when the
        // width or height changes.
        tints.Look ??= new QuadBatch.GridLook(_gridShader, _tintsLoc, _countLoc, tints.Texture.Id, new Vector2(w, h));
        // Half a tile outward from the outermost centres, to reach the tiles' edges.
        var x0 = minX - (step.X / 2f);
        var z0 = minZ - (step.Z / 2f);
        var x1 = maxX + (step.X / 2f);
        var z1 = maxZ + (step.Z / 2f);
        _batch.Grid(tints.Look);
        // Picture coordinates run to w and h rather than 1, so their whole part names the cell in
        // the shader and their fraction the place within the picture.
        _batch.Add(new Vector3(x0, y, z0), new Vector3(x0, y, z1), new Vector3(x1, y, z1), new Vector3(x1, y, z0), new RColor(255, 255, 255, 255), texture, 0, 0, w, h);
        _batch.Grid(null);
        return true;
    }

    // one tint texture per grid, sent again only when a tile's tint changed
    private GridTints Tints(MeshRenderer key, int w, int h, int size)
    {
        if (_grids.TryGetValue(key, out var grid) && (grid.Texture.Width != w || grid.Texture.Height != h))
        {
            Raylib.UnloadTexture(grid.Texture);
            _grids.Remove(key);
            grid = null;
        }

        if (grid == null)
        {
            var image = Raylib.GenImageColor(w, h, new RColor(0, 0, 0, 0));
            grid = new GridTints { Texture = Raylib.LoadTextureFromImage(image) };
            Raylib.UnloadImage(image);
            // Point filtering and clamping keep one cell's tint from blending into its neighbours
            // or wrapping round at the border.
            Raylib.SetTextureFilter(grid.Texture, TextureFilter.Point);
            Raylib.SetTextureWrap(grid.Texture, TextureWrap.Clamp);
            _grids[key] = grid;
        }

        grid.Used = true;
        if (!_tints.AsSpan(0, size).SequenceEqual(grid.Shown))
        {
            // A copy, because the next grid overwrites the shared buffer.
            grid.Shown = _tints.AsSpan(0, size).ToArray();
            Raylib.UpdateTexture(grid.Texture, grid.Shown);
        }

        return grid;
    }

    private bool GridShaderReady()
    {
        if (!_gridShaderTried)
        {
            // Set before loading, so a shader that fails is not compiled again each frame; the
            // locations then stay at -1 and tiles are drawn singly.
            _gridShaderTried = true;
            _gridShader = Raylib.LoadShaderFromMemory(GridVertexShader, GridFragmentShader);
            if (Raylib.IsShaderValid(_gridShader))
            {
                _tintsLoc = Raylib.GetShaderLocation(_gridShader, "cellTints");
                _countLoc = Raylib.GetShaderLocation(_gridShader, "cellCount");
            }
        }

        return _tintsLoc >= 0 && _countLoc >= 0;
    }

    private void DisposeGrids()
    {
        foreach (var grid in _grids.Values)
        {
            Raylib.UnloadTexture(grid.Texture);
        }

        _grids.Clear();
        if (_gridShaderTried && Raylib.IsShaderValid(_gridShader))
        {
            Raylib.UnloadShader(_gridShader);
        }
    }
}
