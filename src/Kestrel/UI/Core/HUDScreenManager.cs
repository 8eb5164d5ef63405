using Engine;

namespace Kestrel.UI.Core;

/// <summary>
/// Keeps one registered HUD screen per screen type and the active screen. Showing a screen shows its groups and
/// hides those of the previous screen that the new one does not share; shared groups stay up untouched.
/// </summary>
public sealed class HUDScreenManager
{
    private HUDScreenBase? _activeScreen;
    private Dictionary<Type, HUDScreenBase> _registeredScreens = new();
    private List<IHUDUIGroup>? _currentAttachedUIGroups;

    private HUDScreenManager()
    {
        SceneManager.SceneUnloaded += UnregisterRemovedScreens;
    }

    /// <summary>The engine world's one manager, created on first use (a new engine world gets a new one).</summary>
    public static HUDScreenManager Instance => EngineLoop.Current.GetOrCreate(static () => new HUDScreenManager());

    /// <summary>The screen shown last; none at first.</summary>
    public HUDScreenBase? ActiveScreen => _activeScreen;

    /// <summary>Groups shown on top of the active screen.</summary>
    public IReadOnlyList<IHUDUIGroup> AttachedUIGroups => (IReadOnlyList<IHUDUIGroup>?)_currentAttachedUIGroups ?? Array.Empty<IHUDUIGroup>();

    /// <summary>Registers a screen under <typeparamref name="T"/>; a second screen of a type throws the map's duplicate-key error.</summary>
    public void RegisterHUDScreen<T>(T hudScreen, bool visibleOnStart = false)
        where T : HUDScreenBase
    {
        ArgumentNullException.ThrowIfNull(hudScreen);
        _registeredScreens.Add(typeof(T), hudScreen);
        if (visibleOnStart)
            _activeScreen = hudScreen;
        foreach (var group in hudScreen.UIGroups)
            group.Initialize(visibleOnStart);
    }

    /// <summary>Registers each screen under its own run-time type, not visible at start.</summary>
    public void RegisterHUDScreens(IEnumerable<HUDScreenBase> screensToRegister)
    {
        foreach (var screen in screensToRegister)
        {
            _registeredScreens.Add(screen.GetType(), screen);
            foreach (var group in screen.UIGroups)
                group.Initialize(false);
        }
    }

    public T? ShowScreen<T>()
        where T : HUDScreenBase
    {
        if (!_registeredScreens.TryGetValue(typeof(T), out var screen))
        {
            Log.Error("Screen " + typeof(T).FullName + " was not registered");
            return null;
        }
        if (screen is null)
            return null;
        ShowScreen(screen);
        return (T)screen;
    }

    /// <summary>Hides the screen when it is the active one, shows it otherwise.</summary>
    public T? ToggleScreen<T>()
        where T : HUDScreenBase
    {
        if (!_registeredScreens.TryGetValue(typeof(T), out var screen))
        {
            Log.Error("Screen " + typeof(T).FullName + " was not registered");
            return null;
        }
        if (ReferenceEquals(screen, _activeScreen))
        {
            HideActiveScreen();
            return null;
        }
        ShowScreen(screen);
        return (T)screen;
    }

    public void HideActiveScreen()
    {
        if (_activeScreen is not null)
        {
            foreach (var group in _activeScreen.UIGroups)
            {
                if (IsAlive(group) && group.Visible)
                    group.Hide();
            }
            _activeScreen = null;
        }
        if (_currentAttachedUIGroups is not null)
        {
            foreach (var group in _currentAttachedUIGroups.ToArray())
            {
                if (IsAlive(group) && group.Visible)
                    group.Hide();
            }
            _currentAttachedUIGroups.Clear();
        }
    }

    public void AttachUIGroupToCurrentScreen(IHUDUIGroup uiGroup)
    {
        if (_activeScreen is null)
            return;
        (_currentAttachedUIGroups ??= new List<IHUDUIGroup>()).Add(uiGroup);
    }

    public void RemoveAttachedUIGroup(IHUDUIGroup uiGroup) => _currentAttachedUIGroups?.Remove(uiGroup);

    /// <summary>Scene-unloaded handler: drops screens whose groups were all destroyed.</summary>
    public void UnregisterRemovedScreens(Scene scene)
    {
        var kept = new Dictionary<Type, HUDScreenBase>();
        foreach (var (type, screen) in _registeredScreens)
        {
            if (screen is not null && screen.UIGroups.Any(IsAlive))
            {
                kept[type] = screen;
                continue;
            }
            if (ReferenceEquals(screen, _activeScreen))
                _activeScreen = null;
        }
        _registeredScreens = kept;
    }

    private void ShowScreen(HUDScreenBase newScreen)
    {
        // New groups start showing before the old ones start hiding; both run at the same time.
        foreach (var group in newScreen.UIGroups)
        {
            if (IsAlive(group) && !group.Visible)
                group.Show(null);
        }
        if (_activeScreen is not null)
        {
            foreach (var group in _activeScreen.UIGroups)
            {
                if (IsAlive(group) && group.Visible && !newScreen.UIGroups.Contains(group))
                    group.Hide();
            }
        }
        _currentAttachedUIGroups?.Clear();
        _activeScreen = newScreen;
    }

    private static bool IsAlive(IUIGroup group) => !UIGroupManager.IsDestroyed(group);
}
