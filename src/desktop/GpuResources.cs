/*
 * Turns meshes and textures held in memory into buffers and textures on the graphics device,
 * caching them by object identity. A frame runs BeginFrame, then the Get calls made while drawing,
 * then Collect; FrameRenderer.Draw keeps that order. Get compares the stored version with the
 * source's, uploads through shared scratch arrays when they differ, and stamps the entry with the
 * frame counter. Collect reads those stamps to decide what to dispose. What Get returns stays
 * owned by this cache, so callers must not dispose it.
 */
using Fletch.Platform.Rendering;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;
using XnaVector3 = Microsoft.Xna.Framework.Vector3;

namespace Fletch.Desktop;

/// <summary>
/// GPU copies of the engine's meshes and textures, made on first use and remade only when their version changes.
/// Entries whose mesh or texture has not been drawn for a while are released.
/// </summary>
internal sealed class GpuResources : IDisposable
{
    /// <summary>
    /// Counted in BeginFrame calls, not in time.
    /// </summary>
    private const int FramesBeforeRelease = 600;
    private readonly GraphicsDevice _device;
    /// <summary>
    /// Keyed by identity, so two meshes with equal contents get separate buffers. The key also
    /// keeps the mesh itself alive until its entry is released.
    /// </summary>
    private readonly Dictionary<Mesh, GpuMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<TextureData, GpuTexture> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly List<Mesh> _staleMeshes = new();
    private readonly List<TextureData> _staleTextures = new();
    /// <summary>
    /// The scratch arrays are shared by successive uploads and never shrink. They may hold
    /// leftovers past the current data, so each SetData call passes an explicit count.
    /// </summary>
    private VertexPositionNormalColorTexture[] _vertexScratch = new VertexPositionNormalColorTexture[1024];
    private ushort[] _index16Scratch = new ushort[4096];
    private int[] _index32Scratch = new int[4096];
    private byte[] _pixelScratch = new byte[64 * 64 * 4];
    private int _frame;

    public GpuResources(GraphicsDevice device)
    {
        _device = device;
        var white = new Texture2D(device, 1, 1);
        white.SetData(new[] { XnaColor.White });
        White = white;
    }

    /// <summary>A 1×1 white texture, for untextured draws through a textured pipeline.</summary>
    public Texture2D White { get; }

    public int MeshCount => _meshes.Count;

    /// <summary>
    /// Advances the clock that LastUsed and Collect measure against; without it nothing would age.
    /// </summary>
    public void BeginFrame() => _frame++;

    public GpuMesh Get(Mesh mesh)
    {
        if (!_meshes.TryGetValue(mesh, out var gpu))
        {
            gpu = new GpuMesh();
            _meshes[mesh] = gpu;
        }

        // A new entry has no vertex buffer, so it uploads whatever the mesh's version is.
        if (gpu.Version != mesh.Version || gpu.Vertices == null)
        {
            Upload(mesh, gpu);
        }

        gpu.LastUsed = _frame;
        return gpu;
    }

    public Texture2D Get(TextureData? texture)
    {
        if (texture == null)
        {
            return White;
        }

        if (!_textures.TryGetValue(texture, out var gpu))
        {
            gpu = new GpuTexture();
            _textures[texture] = gpu;
        }

        if (gpu.Texture == null || gpu.Version != texture.Version)
        {
            // A texture's size is fixed at creation, so only a changed size needs a new one;
            // changed pixels alone are written into the existing texture.
            if (gpu.Texture == null || gpu.Texture.Width != texture.Width || gpu.Texture.Height != texture.Height)
            {
                gpu.Texture?.Dispose();
                gpu.Texture = new Texture2D(_device, texture.Width, texture.Height, false, SurfaceFormat.Color);
            }

            // Through a scratch array: faces change their textures in play, and a copy per change was a new array each time.
            var pixels = texture.Pixels;
            if (_pixelScratch.Length < pixels.Length)
            {
                // At least doubles, so slowly growing sizes don't allocate each time: from 16,384
                // bytes, a need of 20,000 gives 32,768, while 40,000 gives exactly 40,000.
                _pixelScratch = new byte[System.Math.Max(pixels.Length, _pixelScratch.Length * 2)];
            }

            pixels.CopyTo(_pixelScratch);
            gpu.Texture.SetData(_pixelScratch, 0, pixels.Length);
            gpu.Version = texture.Version;
        }

        gpu.LastUsed = _frame;
        return gpu.Texture;
    }

    /// <summary>Releases what has not been used for a while; call once per frame.</summary>
    public void Collect()
    {
        // Scans on every 120th frame only, so release comes later than the limit. A mesh last used
        // in frame 100 has age 500 at frame 600 and stays; at frame 720 its age is 620 and it
        // goes.
        if (_frame % 120 != 0)
        {
            return;
        }

        foreach (var (mesh, gpu) in _meshes)
        {
            if (_frame - gpu.LastUsed > FramesBeforeRelease)
            {
                _staleMeshes.Add(mesh);
            }
        }

        // Removal waits until the scan has ended, so the dictionary is not changed while it is
        // enumerated.
        foreach (var mesh in _staleMeshes)
        {
            _meshes[mesh].Dispose();
            _meshes.Remove(mesh);
        }

        // Clearing also drops the list's references, which would otherwise keep released meshes
        // alive.
        _staleMeshes.Clear();
        foreach (var (texture, gpu) in _textures)
        {
            if (_frame - gpu.LastUsed > FramesBeforeRelease)
            {
                _staleTextures.Add(texture);
            }
        }

        foreach (var texture in _staleTextures)
        {
            _textures[texture].Texture?.Dispose();
            _textures.Remove(texture);
        }

        _staleTextures.Clear();
    }

    public void Dispose()
    {
        foreach (var gpu in _meshes.Values)
        {
            gpu.Dispose();
        }

        foreach (var gpu in _textures.Values)
        {
            gpu.Texture?.Dispose();
        }

        _meshes.Clear();
        _textures.Clear();
        White.Dispose();
    }

    /// <summary>
    /// Fills the scratch arrays, then the buffers, replacing a buffer only when it is too small or
    /// has the wrong index width. The version is recorded last, so an upload that throws is tried
    /// again on the next Get.
    /// </summary>
    private void Upload(Mesh mesh, GpuMesh gpu)
    {
        var count = mesh.VertexCount;
        if (_vertexScratch.Length < count)
        {
            _vertexScratch = new VertexPositionNormalColorTexture[System.Math.Max(count, _vertexScratch.Length * 2)];
        }

        var positions = mesh.Positions;
        var normals = mesh.Normals;
        var uvs = mesh.Uvs;
        var colors = mesh.Colors;
        for (var i = 0; i < count; i++)
        {
            var p = positions[i];
            // Normals, UVs and colours may be shorter than the positions; vertices past their end
            // get an up normal, a zero UV and white.
            var n = i < normals.Length ? normals[i] : System.Numerics.Vector3.UnitY;
            var uv = i < uvs.Length ? uvs[i] : System.Numerics.Vector2.Zero;
            var c = i < colors.Length ? colors[i] : Fletch.Platform.Math.Color.White;
            _vertexScratch[i] = new VertexPositionNormalColorTexture(
                new XnaVector3(p.X, p.Y, p.Z),
                new XnaVector3(n.X, n.Y, n.Z),
                new XnaColor(c.R, c.G, c.B, c.A),
                new XnaVector2(uv.X, uv.Y));
        }

        if (gpu.Vertices == null || gpu.Vertices.VertexCount < count)
        {
            gpu.Vertices?.Dispose();
            // An empty mesh still gets a one-vertex buffer, which keeps Vertices non-null so that
            // Get does not upload it again each time.
            gpu.Vertices = new VertexBuffer(_device, VertexPositionNormalColorTexture.Declaration, System.Math.Max(count, 1), BufferUsage.WriteOnly);
        }

        if (count > 0)
        {
            gpu.Vertices.SetData(_vertexScratch, 0, count);
        }

        var indexCount = mesh.IndexCount;
        var wide = mesh.IndexFormat == IndexFormat.Bits32;
        var elementSize = wide ? IndexElementSize.ThirtyTwoBits : IndexElementSize.SixteenBits;
        // A buffer's index width is fixed, so a mesh switching between 16 and 32 bits needs a new
        // one even when the count fits.
        if (gpu.Indices == null || gpu.Indices.IndexCount < indexCount || gpu.Indices.IndexElementSize != elementSize)
        {
            gpu.Indices?.Dispose();
            gpu.Indices = new IndexBuffer(_device, elementSize, System.Math.Max(indexCount, 3), BufferUsage.WriteOnly);
        }

        if (indexCount > 0)
        {
            if (wide)
            {
                if (_index32Scratch.Length < indexCount)
                {
                    _index32Scratch = new int[indexCount];
                }

                mesh.Indices.CopyTo(_index32Scratch);
                gpu.Indices.SetData(_index32Scratch, 0, indexCount);
            }
            else
            {
                if (_index16Scratch.Length < indexCount)
                {
                    _index16Scratch = new ushort[indexCount];
                }

                mesh.CopyIndicesTo(_index16Scratch);
                gpu.Indices.SetData(_index16Scratch, 0, indexCount);
            }
        }

        gpu.VertexCount = count;
        gpu.IndexCount = indexCount;
        gpu.Version = mesh.Version;
    }

    internal sealed class GpuMesh : IDisposable
    {
        public VertexBuffer? Vertices { get; set; }

        public IndexBuffer? Indices { get; set; }

        /// <summary>
        /// The count to draw, which can be less than the buffer's own: a mesh shrinking from 500 to
        /// 300 vertices keeps its 500-vertex buffer, with old data in the tail.
        /// </summary>
        public int VertexCount { get; set; }

        public int IndexCount { get; set; }

        public int Version { get; set; } = -1;

        public int LastUsed { get; set; }

        public void Dispose()
        {
            Vertices?.Dispose();
            Indices?.Dispose();
        }
    }

    private sealed class GpuTexture
    {
        public Texture2D? Texture { get; set; }

        public int Version { get; set; } = -1;

        public int LastUsed { get; set; }
    }
}
