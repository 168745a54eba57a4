namespace Content;

// The shape of a whole prop, for its one collider.
internal enum PropShape
{
    Box,
    Cylinder,
    Sphere,
}
