using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Zenthor.Characters.Humanoid;

/// <summary>
/// The numbers a clip keys, by the bone they move and a short name: the fields of
/// <see cref="HumanoidPose"/> in their order, so that a pose can be read and written as a row of
/// <see cref="Count"/> numbers without allocation.
/// </summary>
public static class PoseChannels
{
    /// <summary>Bone, channel: one per field of the pose, in its order.</summary>
    private static readonly (string Bone, string Channel)[] Names =
    [
        ("Root", "lift"), ("Root", "back"), ("Root", "pitch"), ("Root", "roll"), ("Root", "pivot"),
        (nameof(HumanoidBone.Pelvis), "yaw"),
        (nameof(HumanoidBone.Spine), "pitch"), (nameof(HumanoidBone.Spine), "yaw"), (nameof(HumanoidBone.Spine), "roll"),
        (nameof(HumanoidBone.Head), "pitch"), (nameof(HumanoidBone.Head), "yaw"),
        (nameof(HumanoidBone.LeftUpperArm), "pitch"), (nameof(HumanoidBone.LeftUpperArm), "out"), (nameof(HumanoidBone.LeftForearm), "bend"),
        (nameof(HumanoidBone.RightUpperArm), "pitch"), (nameof(HumanoidBone.RightUpperArm), "out"), (nameof(HumanoidBone.RightForearm), "bend"),
        (nameof(HumanoidBone.LeftThigh), "pitch"), (nameof(HumanoidBone.LeftThigh), "out"), (nameof(HumanoidBone.LeftShin), "bend"),
        (nameof(HumanoidBone.RightThigh), "pitch"), (nameof(HumanoidBone.RightThigh), "out"), (nameof(HumanoidBone.RightShin), "bend"),
        ("Cape", "swing"),
    ];

    public static int Count => Names.Length;

    static PoseChannels()
    {
        if (Unsafe.SizeOf<HumanoidPose>() != Names.Length * sizeof(float))
        {
            throw new InvalidOperationException("every field of a pose needs a channel name");
        }
    }

    public static string Bone(int channel) => Names[channel].Bone;

    public static string Channel(int channel) => Names[channel].Channel;

    /// <summary>The channel of a bone by its name, or −1.</summary>
    public static int Find(string bone, string channel)
    {
        for (var i = 0; i < Names.Length; i++)
        {
            if (Names[i].Bone == bone && Names[i].Channel == channel)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>True when a clip may key the bone at all.</summary>
    public static bool Keyed(string bone)
    {
        foreach (var (b, _) in Names)
        {
            if (b == bone)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The channels a bone has, for an error message.</summary>
    public static string ChannelsOf(string bone)
    {
        var list = new List<string>();
        foreach (var (b, c) in Names)
        {
            if (b == bone)
            {
                list.Add(c);
            }
        }

        return string.Join(", ", list);
    }

    /// <summary>The pose as its row of numbers.</summary>
    public static Span<float> Of(ref HumanoidPose pose) => MemoryMarshal.CreateSpan(ref Unsafe.As<HumanoidPose, float>(ref pose), Names.Length);
}
