/*
 * Lists primitive shapes whose values index PartsSummary's counts, so keep them gapless from zero.
 */
namespace Zenthor.Engine;

public enum PrimitiveShape
{
    Box,
    Sphere,
    Capsule,
    Cylinder,
    Plane,
    Cone,
}
