using System.Numerics;
using Fletch.Platform.Rendering;

namespace Content;

// How one kind of prop looks and breaks: its whole mesh and materials, its pieces with their materials (slot 1 is the inside of
// a solid piece), the shape of the whole (a box of BoxSize, or a cylinder or sphere of Radius and Height), the weight of the whole
// and of each piece, and where a gem hides inside.
internal sealed record PropModel(
    string Name,
    Mesh Whole,
    Material[] Materials,
    PieceShape[] Pieces,
    Material[] PieceMaterials,
    PropShape Shape,
    Vector3 ShapeSize,
    Vector3 ShapeCentre,
    float Mass,
    float PieceMass,
    Vector3 GemPlace,
    Sound.GameSound BreakSound = Sound.GameSound.CrateBreak,
    float BreakPitch = 1f);
