namespace Mosswood.Platform;

/// <summary>
/// The desktop's advertising client: our own house adverts, drawn in the engine's overlay above every screen.
/// The rewarded video is a sponsor card for the game over the whole window that counts down with frame time;
/// it grants its reward only when the countdown has run out, and then closes. Closed early, it only closes.
/// The banner is a strip at the bottom of the window. Both are the game's own content and play offline; only
/// the card's store-page link needs the network, and says so while it is down. A load fails while the setting
/// "ads.offline" is true, so the game's retry path can be seen. Events are raised on the main
/// thread, inside the engine operation that caused them (a load request, a tap, a frame).
/// </summary>
public sealed class HouseAdsClient : IAdsClient, IRewardedVideo, IEngineAttachable
{
    public const string VideoTemplate = "ads/HouseVideo";
    public const string BannerTemplate = "ads/HouseBanner";
    public const string NoticeTemplate = "ads/HouseNotice";
    public const float DefaultSeconds = 5;

    private readonly List<HouseBannerView> banners = new();
    private Engine? engine;
    private HouseAdCard? card;
    private HouseAdNotice? notice;
    private bool failing;

    /// <summary>Used by the engine at its construction; an engine built without this client can attach it here.</summary>
    public void Attach(Engine engine) => this.engine = engine;

    public IRewardedVideo RewardedVideo => this;
    public bool IsLoaded { get; private set; }
    public bool IsShowing => card is { IsDestroyed: false };
    public IReadOnlyList<HouseBannerView> Banners => banners;

    public event Action? OnAdLoaded;
    public event Action<string>? OnAdFailedToLoad;
    public event Action? OnAdOpening;
    public event Action? OnAdStarted;
    public event Action<Reward>? OnAdRewarded;
    public event Action? OnAdClosed;
    public event Action? OnAdLeavingApplication;

    /// <summary>Seconds the card counts down: the setting "ads.video_seconds", 5 when it is missing or not a positive number.</summary>
    public float CountdownSeconds =>
        float.TryParse(engine?.GetSetting("ads.video_seconds"), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var s) && s > 0 && s < 600
            ? s : DefaultSeconds;

    public void LoadAd(string adUnitId)
    {
        var why = WhyUnavailable(adUnitId);
        if (why == null && engine!.LoadTemplate(VideoTemplate) == null) why = $"the house advert '{VideoTemplate}' cannot be loaded";
        if (why != null)
        {
            IsLoaded = false;
            NoteFailure(why);
            OnAdFailedToLoad?.Invoke(why);
            return;
        }
        if (failing) engine!.Log("House advert: loaded again.");
        failing = false;
        IsLoaded = true;
        OnAdLoaded?.Invoke();
    }

    public void Show()
    {
        if (engine == null || IsShowing) return;
        var template = IsLoaded ? engine.LoadTemplate(VideoTemplate) : null;
        if (template == null)
        {
            // Nothing to show: say so briefly instead of leaving the player's tap unanswered.
            ShowNotice();
            return;
        }
        IsLoaded = false;
        var obj = engine.Instantiate(template, engine.Overlay);
        card = obj.GetComponent<HouseAdCard>() ?? obj.AddComponent<HouseAdCard>();
        card.Begin(this, CountdownSeconds);
        OnAdOpening?.Invoke();
        OnAdStarted?.Invoke();
    }

    public IBannerView CreateBanner(string adUnitId, AdPosition position)
    {
        var b = new HouseBannerView(this, adUnitId, position);
        banners.Add(b);
        return b;
    }

    /// <summary>Why a load cannot succeed now, or null when it can.</summary>
    internal string? WhyUnavailable(string adUnitId)
    {
        if (engine == null) return "the advertising client is not attached to an engine";
        if (engine.GetSettingFlag("ads.offline")) return "adverts are set offline (ads.offline)";
        if (string.IsNullOrWhiteSpace(adUnitId)) return "no ad unit identifier";
        return null;
    }

    // A load retried once a second would fill the log; say it once per spell of failures.
    internal void NoteFailure(string why)
    {
        if (failing) return;
        failing = true;
        engine?.Log($"House advert: cannot load ({why}); the game will try again.");
    }

    internal Engine? AttachedEngine => engine;

    internal void Finish(HouseAdCard c)
    {
        if (!ReferenceEquals(c, card)) return;
        card = null;
        c.Owner.Destroy();
        OnAdRewarded?.Invoke(new Reward("house", 1));
        OnAdClosed?.Invoke();
    }

    internal void CloseEarly(HouseAdCard c)
    {
        if (!ReferenceEquals(c, card)) return;
        card = null;
        c.Owner.Destroy();
        OnAdClosed?.Invoke();
    }

    /// <summary>Whether the store page can be reached now.</summary>
    internal bool Online => engine?.Services.Platform.IsNetworkReachable == true;

    internal void LeaveForStorePage()
    {
        if (engine == null) return;
        if (!Online)
        {
            engine.Log("House advert: the store page needs the network; not opened.");
            return;
        }
        var url = engine.GetSetting("store.page_url");
        if (!UrlPolicy.IsWebAddress(url))
        {
            engine.LogError($"House advert: the store page '{url}' is not an http or https address; not opened.");
            return;
        }
        if (engine.Services.Platform.OpenUrl(url)) OnAdLeavingApplication?.Invoke();
        else engine.LogError($"House advert: the store page '{url}' could not be opened.");
    }

    private void ShowNotice()
    {
        if (engine == null) return;
        if (notice is { IsDestroyed: false })
        {
            notice.Restart();
            return;
        }
        var t = engine.LoadTemplate(NoticeTemplate);
        if (t == null) { engine.Log("House advert: no advert is ready to show."); return; }
        var obj = engine.Instantiate(t, engine.Overlay);
        notice = obj.GetComponent<HouseAdNotice>() ?? obj.AddComponent<HouseAdNotice>();
    }
}

/// <summary>The sponsor card on screen: counts down with frame time; its close button and Escape close it early.</summary>
public sealed class HouseAdCard : Component
{
    /// <summary>The seconds left, shown in whole seconds.</summary>
    public Label? countdown;
    /// <summary>A bar that fills from nothing to its designed width as the countdown runs.</summary>
    public SceneObject? progress_fill;
    /// <summary>The store-page button, shown while the network is up; the note in its place while it is down.</summary>
    public SceneObject? house_store;
    public SceneObject? house_store_offline;
    /// <summary>The countdown as a sentence: the template's texts with {0} for the seconds left.</summary>
    public Label? house_timer_caption;
    private IReadOnlyDictionary<string, string>? captions;

    private HouseAdsClient? client;
    private double seconds = HouseAdsClient.DefaultSeconds;
    private double elapsed;
    private float fullWidth = -1;
    private bool done;

    public double Remaining => Math.Max(0, seconds - elapsed);

    internal void Begin(HouseAdsClient c, double s)
    {
        client = c;
        seconds = s;
        elapsed = 0;
        if (progress_fill != null) fullWidth = progress_fill.Size.X;
        if (house_timer_caption != null && captions == null)
            captions = house_timer_caption.Texts ?? new Dictionary<string, string> { [Engine.Language()] = house_timer_caption.Text };
        Refresh();
    }

    public override bool WantsFrames => client != null && !done;

    public override void Update()
    {
        if (client == null || done) return;
        if (Engine.Input.GetKeyDown(Key.Escape)) { Close(); return; }
        elapsed += DeltaTime;
        Refresh();
        if (elapsed >= seconds - 1e-6)
        {
            done = true;
            client.Finish(this);
        }
    }

    /// <summary>The close "×": ends the advert without its reward.</summary>
    public void Close()
    {
        if (done || client == null) return;
        done = true;
        client.CloseEarly(this);
    }

    /// <summary>The card's link to the game's store page.</summary>
    public void OpenStorePage() => client?.LeaveForStorePage();

    private void Refresh()
    {
        var online = client?.Online == true;
        house_store?.SetActive(online);
        house_store_offline?.SetActive(!online);
        var left = ((int)Math.Ceiling(Remaining - 1e-6)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (countdown != null) countdown.Text = left;
        if (house_timer_caption != null && captions != null)
            house_timer_caption.Text = Engine.TextOf(captions).Replace("{0}", left, StringComparison.Ordinal);
        if (progress_fill != null && fullWidth >= 0)
            progress_fill.Size = progress_fill.Size with { X = (float)(fullWidth * Math.Clamp(elapsed / seconds, 0, 1)) };
    }
}

/// <summary>A short note that no advert is ready; it goes by itself after a few seconds.</summary>
public sealed class HouseAdNotice : Component
{
    public float seconds = 3;
    private double shown;

    public void Restart() => shown = 0;

    public override bool WantsFrames => true;

    public override void Update()
    {
        shown += DeltaTime;
        if (shown >= seconds - 1e-6) Owner.Destroy();
    }
}

/// <summary>A house banner view: the strip appears in the overlay when a load succeeds and stays until destroyed.</summary>
public sealed class HouseBannerView : IBannerView
{
    private readonly HouseAdsClient client;

    internal HouseBannerView(HouseAdsClient client, string unitId, AdPosition position)
    {
        this.client = client;
        UnitId = unitId;
        Position = position;
    }

    public string UnitId { get; }
    public AdPosition Position { get; }
    public bool Destroyed { get; private set; }
    public int Loads { get; private set; }
    public SceneObject? Strip { get; private set; }
    public bool IsShowing => Strip is { IsDestroyed: false };

    public void LoadAd()
    {
        if (Destroyed) return;
        Loads++;
        var why = client.WhyUnavailable(UnitId);
        var engine = client.AttachedEngine;
        if (why != null || engine == null)
        {
            client.NoteFailure(why ?? "no engine");
            return;
        }
        if (IsShowing) return;
        var t = engine.LoadTemplate(HouseAdsClient.BannerTemplate);
        if (t == null) { client.NoteFailure($"the house banner '{HouseAdsClient.BannerTemplate}' cannot be loaded"); return; }
        Strip = engine.Instantiate(t, engine.Overlay);
        var y = Position == AdPosition.Top ? 0 : Engine.CanvasHeight - Strip.Size.Y;
        Strip.LocalPosition = new System.Numerics.Vector2(0, y);
    }

    public void Destroy()
    {
        Destroyed = true;
        Strip?.Destroy();
    }
}
