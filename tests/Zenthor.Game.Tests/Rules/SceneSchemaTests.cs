/*
 * Guards docs/scene.schema.json against drifting from the component types, by comparing it with
 * the text SceneSchema.Write generates from the game's component assemblies. Missing reduces both
 * texts to component and field names, so a failure can say what was added, while a plain string
 * comparison catches the other differences. The second test feeds in this test assembly as well,
 * so SchemaProbe plays a newly added component and shows that Missing notices one. The last test
 * looks only at freshly generated text and does not read the committed file.
 */
using System.Reflection;
using System.Text.Json;
using Zenthor.Engine;
using Zenthor.Game.Tests.Harness;

namespace Zenthor.Game.Tests.Rules;

/// <summary>
/// docs/scene.schema.json is written from the component types; these tests keep it in step with
/// the code. After adding a component or a field, write it again with
/// ZENTHOR_WRITE_SCHEMA=1 dotnet test --filter SceneSchemaTests.
/// </summary>
public class SceneSchemaTests
{
    private static string SchemaFile => Path.Combine(RepoPaths.Root, "docs", "scene.schema.json");

    [Fact]
    public void The_committed_schema_has_every_component_and_field_of_the_code()
    {
        var written = SceneSchema.Write(new ZenthorGame().ComponentAssemblies);
        // Only the exact value "1" rewrites the file. The write comes before the read below, so
        // such a run compares the text with itself and regenerates rather than checks.
        if (Environment.GetEnvironmentVariable("ZENTHOR_WRITE_SCHEMA") == "1")
        {
            File.WriteAllText(SchemaFile, written);
        }

        var committed = File.ReadAllText(SchemaFile);
        const string again = "docs/scene.schema.json is behind the code; write it again with ZENTHOR_WRITE_SCHEMA=1 dotnet test tests/Zenthor.Game.Tests -c Release --filter SceneSchemaTests";
        var missing = Missing(committed, written);
        Assert.True(missing.Count == 0, again + ". Missing: " + string.Join(", ", missing));
        // Missing sees additions only. Text equality also catches removed fields, changed types,
        // reordering and whitespace.
        Assert.True(written == committed, again + ".");
    }

    [Fact]
    public void A_component_that_gains_a_field_is_missing_from_the_committed_schema()
    {
        // Copies the game's assemblies into a new list before adding this one, so the extra entry
        // stays local to the test.
        var assemblies = new List<Assembly>(new ZenthorGame().ComponentAssemblies) { typeof(SchemaProbe).Assembly };
        var written = SceneSchema.Write(assemblies);

        var missing = Missing(File.ReadAllText(SchemaFile), written);

        Assert.Contains("SchemaProbe", missing);
        Assert.Contains("SchemaProbe.reach", missing);
    }

    [Fact]
    public void The_schema_describes_a_level_setting_as_the_loader_reads_it()
    {
        using var schema = JsonDocument.Parse(SceneSchema.Write(new ZenthorGame().ComponentAssemblies));
        var level = schema.RootElement.GetProperty("$defs").GetProperty("c.level_setting").GetProperty("properties");

        Assert.Equal("integer", level.GetProperty("enemies").GetProperty("type").GetString());
        Assert.Equal("number", level.GetProperty("mission_time").GetProperty("type").GetString());
        Assert.Equal("#/$defs/objectPath", level.GetProperty("Position").GetProperty("$ref").GetString());
        // TryGetProperty is needed because GetProperty throws on an absent name.
        Assert.False(level.TryGetProperty("Player", out _), "a field only the running game sets is not in the schema");
    }

    /// <summary>Components and "Component.field" names the generated schema has and the committed one lacks.</summary>
    private static List<string> Missing(string committed, string generated)
    {
        static Dictionary<string, HashSet<string>> Fields(string text)
        {
            using var doc = JsonDocument.Parse(text);
            var result = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
            foreach (var def in doc.RootElement.GetProperty("$defs").EnumerateObject())
            {
                // Definitions without the "c." prefix, such as objectPath, are not components. The
                // prefix is cut off, so "c.level_setting" is kept as "level_setting".
                if (def.Name.StartsWith("c.", StringComparison.Ordinal))
                {
                    result[def.Name[2..]] = def.Value.GetProperty("properties").EnumerateObject().Select(p => p.Name).ToHashSet(StringComparer.Ordinal);
                }
            }

            return result;
        }

        var have = Fields(committed);
        var missing = new List<string>();
        foreach (var (component, fields) in Fields(generated))
        {
            if (!have.TryGetValue(component, out var known))
            {
                missing.Add(component);
                // An empty set makes every field of an absent component count as missing too: the
                // probe yields "SchemaProbe" and then "SchemaProbe.reach".
                known = [];
            }

            missing.AddRange(fields.Where(f => !known.Contains(f)).Select(f => component + "." + f));
        }

        return missing;
    }
}

/// <summary>A component the shipped schema does not know: the code has moved on without it.</summary>
public sealed class SchemaProbe : Component
{
    public float reach;
}
