using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Engine.RaylibBackend;

/// <summary>
/// The scene's quads of one frame as plain vertex data, written without a native call, sent to the
/// graphics side in one upload and drawn as a few ranges: one per run of quads that share a texture,
/// a shader and the depth test. A quad sent corner by corner costs a dozen native calls, and every
/// flush of the native batch in mid-frame makes a software renderer finish what it had so far.
/// </summary>
internal sealed unsafe class QuadBatch : IDisposable
{
    private const int RlFloat = 0x1406;
    private const int RlUnsignedByte = 0x1401;

    [StructLayout(LayoutKind.Sequential)]
    private struct Vertex
    {
        public Vector3 Position;
        public Vector2 Uv;
        public RColor Color;
    }

    /// <summary>A run of quads drawn in one call; a grid range also samples its cells' tints.</summary>
    private struct Range
    {
        public int First;
        public int Count;
        public uint Texture;
        public bool DepthTest;
        public GridLook? Grid;
    }

    /// <summary>The ground grid's shader, its cells' tint texture and how many cells it spans; kept while they hold.</summary>
    public sealed class GridLook(Shader shader, int tintsLocation, int countLocation, uint tints, Vector2 cells)
    {
        public Shader Shader { get; } = shader;

        public int TintsLocation { get; } = tintsLocation;

        public int CountLocation { get; } = countLocation;

        public uint Tints { get; } = tints;

        public Vector2 Cells { get; } = cells;
    }

    private readonly List<Range> _ranges = new();
    private Vertex[] _vertices = new Vertex[6 * 1024];
    private int _count;
    private int _sent;
    private int _drawnRanges;
    private readonly uint[] _vao = new uint[2];
    private readonly uint[] _vbo = new uint[2];
    private readonly int[] _capacity = new int[2];
    private int _side;
    private bool _depthTest = true;
    private GridLook? _grid;
    private Matrix4x4 _mvp;

    public QuadRecording? Recording { get; init; }

    /// <summary>Quads added this frame.</summary>
    public int Quads { get; private set; }

    /// <summary>Draw calls this frame.</summary>
    public int Batches { get; private set; }

    /// <summary>Starts a frame under a camera's view and projection (row-vector layout, view first).</summary>
    public void Begin(Matrix4x4 viewProjection)
    {
        _count = 0;
        _sent = 0;
        _drawnRanges = 0;
        _ranges.Clear();
        _depthTest = true;
        _grid = null;
        Quads = 0;
        Batches = 0;

        // the shaders read the matrix column by column
        _mvp = Matrix4x4.Transpose(viewProjection);

        // the buffer the frame before last drew from, long finished with
        _side ^= 1;
    }

    /// <summary>Quads added after this are drawn with or without the depth test and its writes.</summary>
    public void DepthTest(bool on)
    {
        _depthTest = on;
        Recording?.DepthTest(on);
    }

    /// <summary>Quads added after this are drawn through the grid shader with these tints (null: the plain shader).</summary>
    public void Grid(GridLook? grid) => _grid = grid;

    /// <summary>A quad from corner a round to d, with the picture's coordinates at a (u0, v0) and c (u1, v1).</summary>
    public void Add(Vector3 a, Vector3 b, Vector3 c, Vector3 d, RColor color, uint texture, float u0, float v0, float u1, float v1)
    {
        var id = texture != 0 ? texture : Rlgl.GetTextureIdDefault();
        var last = _ranges.Count - 1;
        if (last < _drawnRanges || _ranges[last].Texture != id || _ranges[last].DepthTest != _depthTest || !ReferenceEquals(_ranges[last].Grid, _grid))
        {
            _ranges.Add(new Range { First = _count, Texture = id, DepthTest = _depthTest, Grid = _grid });
            last++;
            Batches++;
        }

        if (_count + 6 > _vertices.Length)
        {
            Array.Resize(ref _vertices, _vertices.Length * 2);
        }

        // two triangles: a b c and a c d
        var v = _vertices.AsSpan(_count, 6);
        v[0] = new Vertex { Position = a, Uv = new Vector2(u0, v0), Color = color };
        v[1] = new Vertex { Position = b, Uv = new Vector2(u0, v1), Color = color };
        v[2] = new Vertex { Position = c, Uv = new Vector2(u1, v1), Color = color };
        v[3] = v[0];
        v[4] = v[2];
        v[5] = new Vertex { Position = d, Uv = new Vector2(u1, v0), Color = color };
        _count += 6;
        var range = _ranges[last];
        range.Count += 6;
        _ranges[last] = range;
        Quads++;
        Recording?.Add(a, b, c, d, color, id, u0, v0, u1, v1);
    }

    /// <summary>Draws what was added since the last call; before anything is drawn another way, and at the end of the frame.</summary>
    public void Submit()
    {
        if (_drawnRanges == _ranges.Count)
        {
            return;
        }

        // what the native batch holds goes first, so the order of the picture stays
        Rlgl.DrawRenderBatchActive();
        var vao = Upload();
        if (vao == 0)
        {
            DrawImmediate();
        }
        else
        {
            DrawRanges(vao);
        }

        _drawnRanges = _ranges.Count;
        _sent = _count;
    }

    // the new vertices into this frame's buffer; 0 where vertex arrays are not to be had
    private uint Upload()
    {
        var side = _side;
        if (_capacity[side] < _count)
        {
            Release(side);
            _vao[side] = Rlgl.LoadVertexArray();
            if (_vao[side] == 0)
            {
                return 0;
            }

            var capacity = Math.Max(_count, _vertices.Length);
            Rlgl.EnableVertexArray(_vao[side]);
            fixed (Vertex* all = _vertices)
            {
                // the whole frame so far goes with the new buffer
                _vbo[side] = Rlgl.LoadVertexBuffer(null, capacity * sizeof(Vertex), true);
                Rlgl.UpdateVertexBuffer(_vbo[side], all, _count * sizeof(Vertex), 0);
            }

            var stride = sizeof(Vertex);
            Rlgl.SetVertexAttribute(0, 3, RlFloat, false, stride, 0);
            Rlgl.EnableVertexAttribute(0);
            Rlgl.SetVertexAttribute(1, 2, RlFloat, false, stride, 12);
            Rlgl.EnableVertexAttribute(1);
            Rlgl.SetVertexAttribute(3, 4, RlUnsignedByte, true, stride, 20);
            Rlgl.EnableVertexAttribute(3);
            Rlgl.DisableVertexArray();
            _capacity[side] = capacity;
            return _vao[side];
        }

        fixed (Vertex* all = _vertices)
        {
            Rlgl.UpdateVertexBuffer(_vbo[side], all + _sent, (_count - _sent) * sizeof(Vertex), _sent * sizeof(Vertex));
        }

        return _vao[side];
    }

    private void DrawRanges(uint vao)
    {
        var defaultShader = Rlgl.GetShaderIdDefault();
        var defaultLocations = Rlgl.GetShaderLocsDefault();
        uint shader = 0;
        var depth = true;
        Rlgl.EnableVertexArray(vao);
        Rlgl.ActiveTextureSlot(0);
        for (var i = _drawnRanges; i < _ranges.Count; i++)
        {
            var r = _ranges[i];
            var grid = r.Grid;
            var id = grid != null ? grid.Shader.Id : defaultShader;
            if (id != shader)
            {
                shader = id;
                var locations = grid != null ? grid.Shader.Locs : defaultLocations;
                Rlgl.EnableShader(id);
                Rlgl.SetUniformMatrix(locations[(int)ShaderLocationIndex.MatrixMvp], _mvp);
                var white = Vector4.One;
                Rlgl.SetUniform(locations[(int)ShaderLocationIndex.ColorDiffuse], &white, (int)ShaderUniformDataType.Vec4, 1);
                var slot = 0;
                Rlgl.SetUniform(locations[(int)ShaderLocationIndex.MapAlbedo], &slot, (int)ShaderUniformDataType.Int, 1);
            }

            if (grid != null)
            {
                var slot = 1;
                var cells = grid.Cells;
                Rlgl.ActiveTextureSlot(1);
                Rlgl.EnableTexture(grid.Tints);
                Rlgl.SetUniform(grid.TintsLocation, &slot, (int)ShaderUniformDataType.Int, 1);
                Rlgl.SetUniform(grid.CountLocation, &cells, (int)ShaderUniformDataType.Vec2, 1);
                Rlgl.ActiveTextureSlot(0);
            }

            if (r.DepthTest != depth)
            {
                depth = r.DepthTest;
                if (depth)
                {
                    Rlgl.EnableDepthTest();
                    Rlgl.EnableDepthMask();
                }
                else
                {
                    Rlgl.DisableDepthMask();
                    Rlgl.DisableDepthTest();
                }
            }

            Rlgl.EnableTexture(r.Texture);
            Rlgl.DrawVertexArray(r.First, r.Count);
        }

        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        if (!depth)
        {
            Rlgl.EnableDepthTest();
            Rlgl.EnableDepthMask();
        }
    }

    // without vertex arrays: through the native batch, quad by quad
    private void DrawImmediate()
    {
        for (var i = _drawnRanges; i < _ranges.Count; i++)
        {
            var r = _ranges[i];
            if (r.Grid != null)
            {
                Raylib.BeginShaderMode(r.Grid.Shader);
                Raylib.SetShaderValueTexture(r.Grid.Shader, r.Grid.TintsLocation, new Texture2D { Id = r.Grid.Tints });
                Raylib.SetShaderValue(r.Grid.Shader, r.Grid.CountLocation, r.Grid.Cells, ShaderUniformDataType.Vec2);
            }

            if (!r.DepthTest)
            {
                Rlgl.DisableDepthMask();
                Rlgl.DisableDepthTest();
            }

            Rlgl.SetTexture(r.Texture);
            for (var q = r.First; q < r.First + r.Count; q += 6)
            {
                Rlgl.Begin(DrawMode.Quads);
                Rlgl.Color4ub(_vertices[q].Color.R, _vertices[q].Color.G, _vertices[q].Color.B, _vertices[q].Color.A);
                foreach (var k in (ReadOnlySpan<int>)[0, 1, 2, 5])
                {
                    var v = _vertices[q + k];
                    Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
                    Rlgl.Vertex3f(v.Position.X, v.Position.Y, v.Position.Z);
                }

                Rlgl.End();
            }

            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthTest();
            Rlgl.EnableDepthMask();
            if (r.Grid != null)
            {
                Raylib.EndShaderMode();
            }
        }
    }

    private void Release(int side)
    {
        if (_vao[side] != 0)
        {
            Rlgl.UnloadVertexArray(_vao[side]);
            Rlgl.UnloadVertexBuffer(_vbo[side]);
        }

        (_vao[side], _vbo[side], _capacity[side]) = (0, 0, 0);
    }

    public void Dispose()
    {
        Release(0);
        Release(1);
    }
}
