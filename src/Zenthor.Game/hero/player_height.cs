using System.Numerics;
using Zenthor.Engine;
using Zenthor.Game.Shared;

namespace Zenthor.Game.Hero;

/// <summary>
/// The flight ceiling over the city: after every frame's updates a hero above height 100 is put
/// back to exactly 100 (its velocity untouched, so climbing against the ceiling holds it there).
/// It also keeps the map marker that follows the hero from turning with it.
/// </summary>
public sealed class player_height : Component
{
    public const float Ceiling = 100f;

    [RuntimeOnly]
    public SceneObject? player;

    [RuntimeOnly]
    public SceneObject? map_obj;

    protected override void Start() => player = FindWithTag(GameTags.Player);

    protected override void Update()
    {
        if (!player.Exists())
        {
            player = FindWithTag(GameTags.Player);
        }

        if (!map_obj.Exists())
        {
            map_obj = FindWithTag(GameTags.follow_this);
        }

        if (map_obj is not null)
        {
            map_obj.Transform.LocalRotation = Quaternion.Identity;
        }
    }

    protected override void LateUpdate()
    {
        if (player is null)
        {
            return;
        }

        var p = player.Transform.Position;
        if (p.Y > Ceiling)
        {
            player.Transform.Position = new Vector3(p.X, Ceiling, p.Z);
        }
    }
}
