namespace Railstorm.Engine;

/// <summary>A run of whole triangles of a mesh drawn with one material slot: vertices [Start, Start + Count).</summary>
public readonly record struct SubMesh(int Start, int Count);
