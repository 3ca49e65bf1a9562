using System.Numerics;
using Zenthor.Engine;

namespace Zenthor.Game.Play.City;

/// <summary>
/// The lamps of a block's four traffic lights, lit one at a time by the city's cycle: the posts
/// at two opposite corners face the traffic along X, the other two the traffic along Z. The posts
/// and housings are part of the block's fixed model; only the lamps are drawn here.
/// </summary>
public sealed class TrafficLights : Component, IPartsModel
{
    private const int Posts = 4;
    private const int LampsPerPost = 3;

    private static readonly Color RedOn = new(1f, 0.18f, 0.12f);
    private static readonly Color AmberOn = new(1f, 0.72f, 0.12f);
    private static readonly Color GreenOn = new(0.25f, 1f, 0.4f);
    private static readonly Color Off = new(0.1f, 0.1f, 0.1f);

    private readonly ModelPart[] _parts = new ModelPart[Posts * LampsPerPost];
    private readonly bool[] _alongX = new bool[Posts];
    private PartsSummary _summary = new([]);

    public int MaxParts => _parts.Length;

    /// <summary>The lamps never move, only their colours change.</summary>
    public PartsSummary? Summary => _summary;

    /// <summary>Places the lamps of the four corner posts of a block whose kerb-to-kerb size is <paramref name="blockSize"/>.</summary>
    public void Place(float blockSize, float groundHeight)
    {
        var half = blockSize * 0.5f;
        var post = 0;
        for (var cx = -1; cx <= 1; cx += 2)
        {
            for (var cz = -1; cz <= 1; cz += 2)
            {
                var alongX = cx * cz > 0;
                _alongX[post] = alongX;
                var foot = new Vector3(cx * (half - 0.7f), groundHeight, cz * (half - 0.7f));
                var face = alongX ? new Vector3(cx * 0.22f, 0, 0) : new Vector3(0, 0, cz * 0.22f);
                for (var lamp = 0; lamp < LampsPerPost; lamp++)
                {
                    ref var part = ref _parts[(post * LampsPerPost) + lamp];
                    part.Shape = PrimitiveShape.Sphere;
                    part.Color = Off;
                    part.Local = Matrix4x4.CreateScale(0.24f) * Matrix4x4.CreateTranslation(foot + face + new Vector3(0, 4.7f - (0.4f * lamp), 0));
                }

                post++;
            }
        }

        _summary = new PartsSummary(_parts);
    }

    /// <summary>The lamp a post shows now.</summary>
    public SignalLamp LampOf(int post) => TrafficSignal.LampAt(Time.Now, _alongX[post]);

    public int GetParts(Span<ModelPart> parts)
    {
        var now = Time.Now;
        for (var post = 0; post < Posts; post++)
        {
            var lit = TrafficSignal.LampAt(now, _alongX[post]);
            var i = post * LampsPerPost;
            _parts[i].Color = lit == SignalLamp.Red ? RedOn : Off;
            _parts[i + 1].Color = lit == SignalLamp.Amber ? AmberOn : Off;
            _parts[i + 2].Color = lit == SignalLamp.Green ? GreenOn : Off;
        }

        var n = Math.Min(parts.Length, _parts.Length);
        _parts.AsSpan(0, n).CopyTo(parts);
        return n;
    }
}
