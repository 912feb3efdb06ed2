using System.Diagnostics;
using AirtimeRush.Engine;
using AirtimeRush.PromoServer;

namespace AirtimeRush.Game.Tests.Ads;

/// <summary>Records the addresses handed to the system's opener instead of opening them.</summary>
internal sealed class RecordingLauncher : IUrlLauncher
{
    public readonly List<string> Opened = new();

    public void Launch(Uri address) => Opened.Add(address.AbsoluteUri);
}

internal sealed class RecordingShare : IShareService
{
    public readonly List<(string Title, string Subject, string Text)> Shared = new();

    public void Share(string title, string subject, string text) => Shared.Add((title, subject, text));
}

/// <summary>Answers every request at once from a function of its address; records the addresses.</summary>
internal sealed class FakeHttp : IHttpClient
{
    public readonly List<string> Urls = new();
    public Func<string, (HttpOutcome Outcome, string Text)> Answer = _ => (HttpOutcome.HttpError, "");

    public static readonly Texture Picture = new("fake.jpg", 2, 2, new byte[16]);

    /// <summary>Answers wait for <see cref="Flush"/>, as network answers come frames later.</summary>
    public bool Deferred;

    private readonly List<Action> _pending = new();

    public void Flush()
    {
        var now = _pending.ToArray();
        _pending.Clear();
        foreach (var a in now) a();
    }

    public HttpRequest GetText(string url) => Make(url, image: false);

    public HttpRequest GetImage(string url) => Make(url, image: true);

    private HttpRequest Make(string url, bool image)
    {
        var r = new HttpRequest(url, image);
        if (!UrlPolicy.IsAllowed(url))
        {
            r.Fail(HttpOutcome.NetworkError, 0, "address refused");
            return r;
        }
        Urls.Add(url);
        void Complete()
        {
            var (outcome, text) = Answer(url);
            if (outcome == HttpOutcome.Ok) r.Succeed(image ? "" : text, image ? Picture : null);
            else r.Fail(outcome, outcome == HttpOutcome.HttpError ? 404 : 0, "fake error");
        }
        if (Deferred) _pending.Add(Complete);
        else Complete();
        return r;
    }
}

/// <summary>
/// A headless world with the promotion's services for tests: a recording opener, no share sheet,
/// and optionally the loopback promotion server with the sample layout in a fresh folder.
/// </summary>
internal sealed class PromoKit : IDisposable
{
    public const string OwnPackage = PromoLayout.GamePackage;

    public PromoKit(bool withServer = true, ServerMode mode = ServerMode.Normal, double timeoutSeconds = 2)
    {
        Game = new GameFixture();
        Folder = Path.Combine(Path.GetTempPath(), "promo-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        Launcher = (RecordingLauncher)PlatformServices.Launcher;
        Http = new GameHttpClient(new HttpLimits { Timeout = TimeSpan.FromSeconds(timeoutSeconds) });
        PlatformServices.Http = Http;
        PlatformServices.Settings.package_id = OwnPackage;
        PlatformServices.Settings.store_app_details = "https://store.test/store/apps/details?id=";
        PlatformServices.Settings.ad_privacy_page = "https://ads.test/privacy";
        if (withServer)
        {
            PromoLayout.WriteSample(Folder, OwnPackage);
            Server = new LoopbackPromoServer(Folder, mode).Start();
            PlatformServices.Settings.primary_server = Server.BaseAddress.AbsoluteUri;
            PlatformServices.Settings.alternate_server = Server.BaseAddress.AbsoluteUri;
            PlatformServices.Settings.geo_lookup = Server.BaseAddress.AbsoluteUri + "geo.json";
        }
    }

    public GameFixture Game { get; }

    public World World => Game.World;

    public string Folder { get; }

    public LoopbackPromoServer? Server { get; }

    public GameHttpClient Http { get; }

    public RecordingLauncher Launcher { get; }

    public IReadOnlyList<string> ServerLog => Server?.RequestLog ?? Array.Empty<string>();

    /// <summary>The run-wide downloader, as the game makes it at start.</summary>
    public Get_Data_From_Server StartDownloader() => CrossPromotion.CreateRunObject(World);

    /// <summary>Runs frames until the condition holds, for at most <paramref name="seconds"/> of wall time (the answers come from another thread).</summary>
    public bool PumpUntil(Func<bool> condition, double seconds = 10)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds) return false;
            Game.Frames(1);
            Thread.Sleep(2);
        }
        return true;
    }

    /// <summary>Runs frames for a stretch of wall time, so requests in flight can finish.</summary>
    public void PumpFor(double seconds) => PumpUntil(() => false, seconds);

    public void Dispose()
    {
        Server?.Dispose();
        Http.Dispose();
        Game.Dispose();
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}
