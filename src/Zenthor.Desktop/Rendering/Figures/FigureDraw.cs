using System.Numerics;
using Zenthor.Characters.Humanoid;

namespace Zenthor.Desktop;

/// <summary>One figure to draw this frame: its model, where it stands, its meshes, level of detail, how faded and how it looks.</summary>
internal struct FigureDraw
{
    public HumanoidModel Model;
    public FigureSet Set;
    public Matrix4x4 World;
    public int Detail;
    public float Alpha;
    public FigureExpression Expression;
}

/// <summary>A growing list of figures to draw, kept from frame to frame so it allocates only when it first grows.</summary>
internal sealed class FigureDrawList
{
    public FigureDraw[] Items = new FigureDraw[64];
    public int Count;

    public void Add(in FigureDraw draw)
    {
        if (Count == Items.Length)
        {
            Array.Resize(ref Items, Items.Length * 2);
        }

        Items[Count++] = draw;
    }

    /// <summary>Room for <paramref name="count"/> figures, made now.</summary>
    public void Reserve(int count)
    {
        if (Items.Length < count)
        {
            Array.Resize(ref Items, count);
        }
    }

    public void Clear()
    {
        // Let go of the models so a finished scene's figures are not kept alive.
        Array.Clear(Items, 0, Count);
        Count = 0;
    }
}
