namespace Fletch.Platform.Rendering;

/// <summary>
/// Draws a <see cref="Rendering.Mesh"/> at its object's placement, sub-mesh i with material slot i (see <see cref="Renderer"/>).
/// A renderer without a mesh draws nothing.
/// </summary>
public sealed class MeshRenderer : Renderer
{
    private Mesh? _boundsMesh;
    private int _boundsMeshVersion = -1;
    private long _boundsTransformVersion = -1;
    private Bounds _bounds;

    /// <summary>The geometry; may be shared by many renderers.</summary>
    public Mesh? Mesh { get; set; }

    /// <inheritdoc />
    public override RendererKind Kind => RendererKind.Mesh;

    /// <summary>The mesh's box moved into world space (around the object's position when there is no mesh). Cached until the mesh or placement changes.</summary>
    public override Bounds Bounds
    {
        get
        {
            var transform = Transform;
            var mesh = Mesh;
            if (!ReferenceEquals(mesh, _boundsMesh) || mesh?.Version != _boundsMeshVersion || transform.Version != _boundsTransformVersion)
            {
                var position = transform.Position;
                _bounds = mesh == null || mesh.Bounds.IsEmpty ? new Bounds(position, position) : mesh.Bounds.Transform(transform.LocalToWorldMatrix);
                _boundsMesh = mesh;
                _boundsMeshVersion = mesh?.Version ?? -1;
                _boundsTransformVersion = transform.Version;
            }

            return _bounds;
        }
    }
}
