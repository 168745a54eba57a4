using Fletch.Platform;

namespace Module.CheatMenu;

/// <summary>
/// What a game puts in its cheat menu: the ordered widget records, starting with the menu's own defaults ("Unlock all",
/// "Clear progress" and the two opacity sliders) under "Default", then the game's own after the "Project" header.
/// A game subclasses it, adds its records in its constructor and says what "Unlock all" means.
/// </summary>
public abstract class CheatContent
{
    private readonly List<IWidgetData?> _data = new();

    protected CheatContent(Engine engine)
    {
        Engine = engine;
        AddWidget(new CheatMenuSeparator.Data("Default"));
        AddWidget(new CheatMenuButton.Data(OnUnlockAll, "Unlock all"));
        AddWidget(new CheatMenuButton.Data(OnClearPrefs, "Clear progress"));
        AddWidget(new CheatMenuSlider.Data(AlphaCheatButton, "Alpha cheat button", 0f, 1f, 1f));
        AddWidget(new CheatMenuSlider.Data(AlphaCheatMenu, "Alpha cheat menu", 0f, 1f, 1f));
        AddWidget(new CheatMenuSeparator.Data("Project"));
    }

    /// <summary>Raised with the opacity the open button should take.</summary>
    public event Action<float>? OnShouldSetOpenButtonAlpha;

    /// <summary>Raised with the opacity the panel should take.</summary>
    public event Action<float>? OnShouldSetCheatPanelAlpha;

    /// <summary>The engine the menu runs in.</summary>
    public Engine Engine { get; }

    /// <summary>The widget records in display order.</summary>
    public IReadOnlyList<IWidgetData?> Data => _data;

    /// <summary>Appends a record; widgets are built from the records present when the menu is initialised.</summary>
    public void AddWidget(IWidgetData? widgetData) => _data.Add(widgetData);

    /// <summary>"Unlock all": whatever the game means by it.</summary>
    public abstract void OnUnlockAll();

    /// <summary>"Clear progress": deletes every key of the store (the game's progress with them) and quits the application.</summary>
    public void OnClearPrefs()
    {
        if (Engine.Store == null)
        {
            Engine.Log.Warning("[Module.CheatMenu] There is no key-value store to clear.");
        }
        else
        {
            Engine.Store.DeleteAll();
        }

        Engine.Quit();
    }

    public void AlphaCheatButton(float alpha) => OnShouldSetOpenButtonAlpha?.Invoke(alpha);

    public void AlphaCheatMenu(float alpha) => OnShouldSetCheatPanelAlpha?.Invoke(alpha);
}
