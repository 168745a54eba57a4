using Fletch.Platform.Scene;

namespace Helpers.FxManager;

/// <summary>One effect kind: the template of its particle effect and how many copies are made ahead.</summary>
public sealed record FxData(Template Template, int PooledByDefaultCount);
