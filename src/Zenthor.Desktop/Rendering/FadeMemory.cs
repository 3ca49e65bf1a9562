using System.Runtime.CompilerServices;

namespace Zenthor.Desktop;

/// <summary>
/// How far each see-through shape has faded, carried from one frame to the next so that a fade
/// eases in and out instead of snapping. A shape is known by its owner (a renderer or model
/// component) and its part index. Two fixed tables take turns: lookups read last frame's, what is
/// still faded this frame goes into the other; a shape that has eased fully back (or was not drawn)
/// simply is not carried over. Nothing is allocated after construction.
/// </summary>
internal sealed class FadeMemory
{
    private const int Slots = 1024;
    private const int Mask = Slots - 1;

    private Entry[] _previous = new Entry[Slots];
    private Entry[] _current = new Entry[Slots];
    private readonly int[] _previousUsed;
    private readonly int[] _currentUsed;
    private int _previousCount;
    private int _currentCount;

    public FadeMemory(int capacity)
    {
        if (capacity <= 0 || capacity > Slots / 2)
        {
            throw new ArgumentOutOfRangeException(nameof(capacity));
        }

        Capacity = capacity;
        _previousUsed = new int[capacity];
        _currentUsed = new int[capacity];
    }

    /// <summary>Most shapes carried from one frame to the next.</summary>
    public int Capacity { get; }

    /// <summary>Shapes carried into the next frame so far.</summary>
    public int Count => _currentCount;

    /// <summary>Did anything fade last frame? When not, a lookup can be skipped.</summary>
    public bool AnyLastFrame => _previousCount > 0;

    /// <summary>Starts a frame: this frame's record becomes last frame's, and a new record begins.</summary>
    public void NextFrame()
    {
        for (var i = 0; i < _previousCount; i++)
        {
            _previous[_previousUsed[i]] = default;
        }

        (_previous, _current) = (_current, _previous);
        _previousCount = _currentCount;
        _currentUsed.AsSpan(0, _currentCount).CopyTo(_previousUsed);
        _currentCount = 0;
    }

    /// <summary>Forgets every shape at once (nothing to keep in view).</summary>
    public void Clear()
    {
        NextFrame();
        NextFrame();
    }

    /// <summary>How far the shape had faded last frame: 0 (not at all) to 1 (fully).</summary>
    public float LastFrame(object owner, int part)
    {
        if (_previousCount == 0)
        {
            return 0f;
        }

        for (var slot = Start(owner, part); ; slot = (slot + 1) & Mask)
        {
            ref readonly var e = ref _previous[slot];
            if (e.Owner is null)
            {
                return 0f;
            }

            if (ReferenceEquals(e.Owner, owner) && e.Part == part)
            {
                return e.Faded;
            }
        }
    }

    /// <summary>Had any part of <paramref name="owner"/> faded last frame?</summary>
    public bool HeldLastFrame(object owner)
    {
        for (var i = 0; i < _previousCount; i++)
        {
            if (ReferenceEquals(_previous[_previousUsed[i]].Owner, owner))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Carries the shape's fade into the next frame; false when the record is full.</summary>
    public bool Keep(object owner, int part, float faded)
    {
        for (var slot = Start(owner, part); ; slot = (slot + 1) & Mask)
        {
            ref var e = ref _current[slot];
            if (e.Owner is null)
            {
                if (_currentCount >= Capacity)
                {
                    return false;
                }

                e = new Entry(owner, part, faded);
                _currentUsed[_currentCount++] = slot;
                return true;
            }

            if (ReferenceEquals(e.Owner, owner) && e.Part == part)
            {
                e = e with { Faded = faded };
                return true;
            }
        }
    }

    private static int Start(object owner, int part) => (int)((((uint)RuntimeHelpers.GetHashCode(owner) * 31u) + ((uint)part * 0x9E3779B1u)) & Mask);

    private readonly record struct Entry(object? Owner, int Part, float Faded);
}
