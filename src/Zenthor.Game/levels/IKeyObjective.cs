namespace Zenthor.Game.Levels;

/// <summary>
/// A piece of a level that the level's extra objective waits for: a key to find, a prison door to
/// open. A level that holds one (hidden groups included) completes only once it is reached, so the
/// levels that need a key are the levels that place one; no list of them is kept in code.
/// </summary>
public interface IKeyObjective
{
}
