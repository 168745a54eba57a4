namespace Helpers.FxManager;

/// <summary>The effect kinds' templates; entry i is the kind whose <see cref="FxEnum"/> value is i.</summary>
public sealed class FxSettings
{
    public FxSettings(IReadOnlyList<FxData> fxDatas)
    {
        FxDatas = fxDatas;
    }

    public IReadOnlyList<FxData> FxDatas { get; }
}
