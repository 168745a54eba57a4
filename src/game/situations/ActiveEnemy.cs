using CharacterLevel;

namespace Level.Situations;

/// <summary>An enemy of <see cref="LastPlayerAttacking"/> with the idle activity it plays until it is the last one left.</summary>
public readonly record struct ActiveEnemy(Enemy Enemy, TypeActivity TypeActivity);
