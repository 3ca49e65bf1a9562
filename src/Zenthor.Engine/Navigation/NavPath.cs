using System.Numerics;

namespace Zenthor.Engine;

/// <summary>A path as a list of corners on the ground, reused between searches.</summary>
public sealed class NavPath
{
    private Vector3[] _corners = new Vector3[64];

    public int CornerCount { get; private set; }

    public NavPathStatus Status { get; internal set; }

    /// <summary>The search stopped on its node cap: the rest can be planned from the end.</summary>
    internal bool Capped { get; set; }

    public Vector3 this[int index] => (uint)index < (uint)CornerCount ? _corners[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public ReadOnlySpan<Vector3> Corners => _corners.AsSpan(0, CornerCount);

    /// <summary>Length along the corners.</summary>
    public float Length
    {
        get
        {
            var sum = 0f;
            for (var i = 1; i < CornerCount; i++)
            {
                sum += Vector3.Distance(_corners[i - 1], _corners[i]);
            }

            return sum;
        }
    }

    public void Clear()
    {
        CornerCount = 0;
        Status = NavPathStatus.Invalid;
        Capped = false;
    }

    internal void Add(Vector3 corner)
    {
        if (CornerCount == _corners.Length)
        {
            Array.Resize(ref _corners, _corners.Length * 2);
        }

        _corners[CornerCount++] = corner;
    }

    internal void SetLast(Vector3 corner) => _corners[CornerCount - 1] = corner;

    internal void CopyFrom(NavPath other)
    {
        CornerCount = 0;
        for (var i = 0; i < other.CornerCount; i++)
        {
            Add(other._corners[i]);
        }

        Status = other.Status;
        Capped = other.Capped;
    }
}
