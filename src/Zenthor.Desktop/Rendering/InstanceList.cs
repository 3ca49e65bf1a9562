using System.Numerics;

namespace Zenthor.Desktop;

/// <summary>
/// One draw call's worth of copies of a shape: where each stands, its colour and whether it is lit.
/// Grown to what the scene could put in it, so a frame adds without allocating.
/// </summary>
internal sealed class InstanceList(int capacity)
{
    public InstanceData[] Items = new InstanceData[capacity];
    public int Count;

    /// <summary>Makes room for <paramref name="candidates"/> instances: all the scene could put in this list.</summary>
    public void Reserve(int candidates)
    {
        if (Items.Length < candidates)
        {
            Array.Resize(ref Items, (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)candidates));
        }
    }

    public void Add(in Matrix4x4 model, Vector4 color, Vector4 parameters)
    {
        if (Count == Items.Length)
        {
            Array.Resize(ref Items, Items.Length * 2);
        }

        ref var item = ref Items[Count++];
        item.Model = model;
        item.Color = color;
        item.Parameters = parameters;
    }
}
