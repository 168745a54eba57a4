using System.Numerics;
using Fletch.Platform.Rendering;

namespace Content;

// One piece of a breakable prop: its mesh centred on its own middle, where that middle sits in the whole prop, and the points
// of its convex shape (around the same middle).
internal sealed record PieceShape(Mesh Mesh, Vector3 Centre, Vector3[] Hull);
