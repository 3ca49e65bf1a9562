namespace Zenthor.Engine;

/// <summary>
/// Where a load error sits: "file: /object/path: component Type: field name: what is wrong",
/// each part only where it applies. The object path is read when the error is written, so errors
/// found after loading show the object's final place.
/// </summary>
internal readonly record struct SceneErrorPlace(string File, SceneObject? Object = null, string? ObjectPath = null, string? Component = null, string? Member = null)
{
    /// <summary>A component's field: "field name".</summary>
    public SceneErrorPlace Field(string name) => this with { Member = "field " + name };

    /// <summary>An object's own key such as "position", without the "field" word.</summary>
    public SceneErrorPlace Key(string name) => this with { Member = name };

    /// <summary>A member of the plain data in this field: "field settings.distance".</summary>
    public SceneErrorPlace Sub(string name) => this with { Member = Member is null ? "field " + name : Member + "." + name };

    /// <summary>An element of the list in this field: "field enemies[2]".</summary>
    public SceneErrorPlace Index(int index) => this with { Member = (Member ?? "") + "[" + index + "]" };

    public string Format(string message)
    {
        var parts = new List<string>(5) { File };
        var path = Object?.Path ?? ObjectPath;
        if (!string.IsNullOrEmpty(path))
        {
            parts.Add(path);
        }

        if (Component is not null)
        {
            parts.Add("component " + Component);
        }

        if (Member is not null)
        {
            parts.Add(Member);
        }

        parts.Add(message);
        return string.Join(": ", parts);
    }
}
