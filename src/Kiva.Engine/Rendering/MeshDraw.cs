using System.Numerics;

namespace Kiva.Engine;

/// <summary>
/// One mesh for a backend to draw: its material and world matrix (row vectors). Skinned draws carry the
/// world matrix of each bone times its bind pose, in the mesh's bone order, which take the mesh straight to the
/// world; their <see cref="World"/> is the identity.
/// </summary>
public readonly record struct MeshDraw(Mesh Mesh, Material Material, Matrix4x4 World, Matrix4x4[]? SkinMatrices = null);
