using System.Globalization;
using System.Text;
using Zenthor.Characters.Humanoid;
using Zenthor.Characters.Motor;

// Writes the humanoid's clip files from its key poses, each state sampled at keys a twelfth of a
// second or less apart (at least eight), and the gait as three clips over one stride: Walk, Run
// and Sprint. States without key poses (waving, calling for help, ...) have clips written by hand,
// which this leaves alone. The files are what the game plays; edit them, or change the poses and write them
// again: dotnet run --project tools/Zenthor.ClipExport -- assets/animations
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Zenthor.ClipExport FOLDER");
    return 64;
}

var folder = args[0];
Directory.CreateDirectory(folder);
var written = 0;
foreach (var state in HumanoidAnimation.Clips)
{
    if (state.Name == CharacterStates.Locomotion || !HumanoidPoses.Knows(state.Name))
    {
        continue;
    }

    var keys = Math.Max(8, (int)MathF.Ceiling(state.Length * 12f));
    Write(HumanoidAnimation.ClipOf(state.Name), state.Length, state.Loop, keys, t => HumanoidPoses.Evaluate(state.Name, t, state.Name == CharacterStates.Crouch ? 0.5f : 0f, t));
}

foreach (var (name, speed) in (ReadOnlySpan<(string, float)>)[("Walk", 0.5f), ("Run", 1f), ("Sprint", 1.5f)])
{
    Write(name, 1f, true, 16, t => HumanoidPoses.Locomotion(speed, t, 0f));
}

Console.WriteLine($"wrote {written} clips to {folder}");
return 0;

void Write(string name, float length, bool loop, int keys, Func<float, HumanoidPose> at)
{
    var text = new StringBuilder();
    text.Append(CultureInfo.InvariantCulture, $"{{\n  \"clip\": \"{name}\",\n  \"length\": {length},\n  \"loop\": {(loop ? "true" : "false")},\n  \"keys\": [\n");
    var count = loop ? keys : keys + 1;
    for (var k = 0; k < count; k++)
    {
        var t = k / (float)keys;
        var pose = at(t);
        var row = PoseChannels.Of(ref pose);
        text.Append(CultureInfo.InvariantCulture, $"    {{ \"at\": {Round(t)}");
        var bone = "";
        for (var c = 0; c < row.Length; c++)
        {
            var value = Round(row[c]);
            if (value == 0f)
            {
                continue;
            }

            if (PoseChannels.Bone(c) != bone)
            {
                text.Append(bone.Length > 0 ? " }" : "");
                bone = PoseChannels.Bone(c);
                text.Append(CultureInfo.InvariantCulture, $", \"{bone}\": {{ ");
            }
            else
            {
                text.Append(", ");
            }

            text.Append(CultureInfo.InvariantCulture, $"\"{PoseChannels.Channel(c)}\": {value}");
        }

        text.Append(bone.Length > 0 ? " } }" : " }");
        text.Append(k + 1 < count ? ",\n" : "\n");
    }

    text.Append("  ]\n}\n");
    File.WriteAllText(Path.Combine(folder, name + ".json"), text.ToString());
    written++;
}

static float Round(float v) => MathF.Round(v, 3);
