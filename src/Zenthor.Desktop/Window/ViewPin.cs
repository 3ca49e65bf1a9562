using System.Globalization;
using System.Numerics;
using Zenthor.Engine;

namespace Zenthor.Desktop;

/// <summary>
/// An engineer's switch for comparing pictures: ZENTHOR_VIEW="x,y,z,tx,ty,tz" holds the main
/// camera at a world position looking at a target, whatever the game's camera does, so the same
/// view can be shot again after a change.
/// </summary>
internal sealed class ViewPin(Vector3 position, Vector3 target)
{
    public static ViewPin? FromEnvironment()
    {
        var text = Environment.GetEnvironmentVariable("ZENTHOR_VIEW");
        if (string.IsNullOrWhiteSpace(text))
        {
            return null;
        }

        var parts = text.Split(',');
        var v = new float[6];
        if (parts.Length != 6)
        {
            return null;
        }

        for (var i = 0; i < 6; i++)
        {
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out v[i]))
            {
                return null;
            }
        }

        return new ViewPin(new Vector3(v[0], v[1], v[2]), new Vector3(v[3], v[4], v[5]));
    }

    public void Apply(Runtime runtime)
    {
        if (Camera.Main(runtime) is not { } camera)
        {
            return;
        }

        camera.Transform.Position = position;
        camera.Transform.Rotation = MathUtil.LookRotation(Vector3.Normalize(target - position), Vector3.UnitY);
    }
}
