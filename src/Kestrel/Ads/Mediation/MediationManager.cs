using Engine;

namespace Kestrel;

/// <summary>
/// The ad network's scene component: holds its configuration (filled in by the ads provider), owns the network
/// and advances it every frame in real time, so loads and open ads keep going while the game's time scale is 0.
/// </summary>
public class MediationManager : Behaviour
{
    private AdMediationSdk? _sdk;

    /// <summary>Editor-set: how the in-game network behaves.</summary>
    public AdNetworkSimulationSettings Simulation = new();

    private IAdScreenPresenter? _presenter;

    /// <summary>Editor-set: draws the ads; none when headless.</summary>
    public IAdScreenPresenter? Presenter
    {
        get => _presenter;
        set
        {
            _presenter = value;
            if (_sdk is not null)
                _sdk.Presenter = value;
        }
    }

    public MediationConfiguration Configuration { get; } = new();

    public AdMediationSdk Sdk
    {
        get
        {
            if (_sdk is null)
                _sdk = new AdMediationSdk(Simulation) { Presenter = Presenter };
            return _sdk;
        }
    }

    /// <summary>The mediated networks' configuration components on this object.</summary>
    public MediatedNetworkConfig? FindNetwork(string networkName)
    {
        foreach (var config in GetComponents<MediatedNetworkConfig>())
        {
            if (config.NetworkName == networkName)
                return config;
        }
        return null;
    }

    protected override void Update()
    {
        _sdk?.Tick(Time.RealTimeSinceStartup);
    }
}
