namespace Zenthor.Desktop;

/// <summary>Which of a figure's meshes to draw, by how tall it stands on the screen.</summary>
internal static class FigureDetail
{
    /// <summary>The least height in pixels for each level but the last.</summary>
    private static readonly float[] Heights = [360f, 140f, 50f];

    public static int ForHeight(float pixels)
    {
        for (var level = 0; level < Heights.Length; level++)
        {
            if (pixels >= Heights[level])
            {
                return level;
            }
        }

        return Heights.Length;
    }
}
