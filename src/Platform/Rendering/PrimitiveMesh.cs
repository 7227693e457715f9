namespace AnvilRider.Platform.Rendering;

/// <summary>
/// The built-in shapes, centred on the object's origin:
/// <see cref="Cube"/> 1 x 1 x 1; <see cref="Sphere"/> diameter 1; <see cref="Cylinder"/> diameter 1,
/// height 2 along y; <see cref="Capsule"/> diameter 1, height 2 along y (rounded ends included);
/// <see cref="Plane"/> 10 x 10 in x and z, facing up; <see cref="Cone"/> base diameter 1, height 1,
/// apex up.
/// </summary>
public enum PrimitiveMesh
{
    Cube = 0,
    Sphere = 1,
    Cylinder = 2,
    Capsule = 3,
    Plane = 4,
    Cone = 5,
}
