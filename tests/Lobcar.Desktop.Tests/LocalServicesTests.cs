/*
 * Checks the desktop's services that work from local files: their settings, the analytics written
 * as JSON lines, the remote configuration with its override file, and the web request. A headless
 * host supplies the data folder, the main thread and the list of logged errors. The tests feed
 * text or small files to a service, then read back its values, the files it wrote and the errors
 * the host collected. Bad input is expected to end in a logged error and a usable default, not in
 * an exception. The web request is driven by a message handler that answers from memory, so no
 * network is needed.
 */
using System.Net;
using System.Net.Http;
using Lobcar.Desktop.Platform;
using Lobcar.Engine.Platform;
using Lobcar.Testing;
using Lobcar.Testing.Platform;

namespace Lobcar.Desktop.Tests;

public sealed class LocalServicesTests : IDisposable
{
    /// <summary>
    /// xUnit builds this class anew for each test case and disposes it afterwards, so each case
    /// reads the errors of its own host.
    /// </summary>
    private readonly HeadlessHost _host = new();

    private string Data => _host.DataFolder;

    public void Dispose() => _host.Dispose();

    [Fact]
    public void TheContentSettings_LoadWithoutAProblem()
    {
        // The settings are loaded after the host exists, because a problem in them shows up only
        // in the host's list. An empty list is therefore half of the proof that the load went
        // well.
        var settings = LocalServiceSettings.LoadFromContent(HeadlessHost.ContentFolder);
        Assert.Empty(_host.Problems);
        Assert.NotEmpty(settings.Advertisements.Cards);
        Assert.Equal("4", settings.RemoteConfig.Defaults["RateUsLevel"]);
        Assert.Equal("259200", settings.RemoteConfig.Defaults["RateUsDelay"]);
    }

    /// <summary>
    /// Each message is a fragment of the expected error. Values out of range and file names with a
    /// path in them are named by their full setting path. The last row misspells a section name: an
    /// unknown key is not passed over but makes the text count as broken.
    /// </summary>
    [Theory]
    [InlineData("""{"advertisements":{"fillRate":1.5}}""", "advertisements.fillRate must be from 0 to 1, got 1.5")]
    [InlineData("""{"advertisements":{"loadSeconds":-1}}""", "advertisements.loadSeconds")]
    [InlineData("""{"analytics":{"metrics":{"file":"../../etc/x"}}}""", "analytics.metrics.file '../../etc/x' must be a plain file name")]
    [InlineData("""{"remoteConfig":{"overrideFile":"/tmp/r.json"}}""", "remoteConfig.overrideFile")]
    [InlineData("""{"analytics":{"maxFileBytes":10}}""", "analytics.maxFileBytes must be at least")]
    [InlineData("""{"advertisments":{}}""", "broken")]
    public void ABadSetting_IsNamed_AndGivesItsDefault(string json, string message)
    {
        var settings = LocalServiceSettings.Parse(json, "test.json");
        // One and the same error must hold both the source name given to Parse and the message, so
        // a reader of the log knows which file to mend.
        Assert.Contains(_host.Errors, e => e.Contains("test.json") && e.Contains(message));
        var defaults = new LocalServiceSettings();
        Assert.Equal(defaults.Advertisements.FillRate, settings.Advertisements.FillRate);
        Assert.Equal(defaults.Analytics.Metrics.File, settings.Analytics.Metrics.File);
        Assert.Equal(defaults.RemoteConfig.OverrideFile, settings.RemoteConfig.OverrideFile);
    }

    [Fact]
    public void AnalyticsLines_KeepEveryValuesForm()
    {
        // 1 << 20 is 1,048,576 bytes, far more than the single line written here, so the file is
        // not moved aside during this test.
        var file = new JsonLinesFile(Path.Combine(Data, "a.jsonl"), 1 << 20);
        var time = new DateTimeOffset(2026, 12, 25, 10, 0, 0, 250, TimeSpan.Zero);
        file.Append(time, "level_finish", new Dictionary<string, object>
        {
            ["level"] = 12,
            ["result"] = "lose",
            ["progress"] = 0.4,
            ["whole"] = 100.0,
            ["connection"] = false,
        });
        // The whole text is compared, so the order of the keys counts too. The double 100.0 keeps
        // its decimal while the int 12 has none, the 250 milliseconds appear as .250, and the line
        // ends in a bare \n on Windows as well.
        Assert.Equal(
            """{"time":"2026-12-25T10:00:00.250Z","event":"level_finish","parameters":{"level":12,"result":"lose","progress":0.4,"whole":100.0,"connection":false}}""" + "\n",
            File.ReadAllText(file.Path));
    }

    [Fact]
    public void AnAnalyticsFile_ThatReachesItsBound_IsMovedAsideAndStartedAnew()
    {
        var file = new JsonLinesFile(Path.Combine(Data, "b.jsonl"), 4096);
        var parameters = new Dictionary<string, object> { ["text"] = new string('x', 900) };
        // Each line holds 900 characters of text plus its frame, so at most four fit in 4096 bytes
        // (4 x 900 = 3600, 5 x 900 = 4500). Ten lines need three files' worth of room, so the file
        // has to be moved aside at least twice, the second time over an older one.
        for (int i = 0; i < 10; i++)
            file.Append(DateTimeOffset.UnixEpoch, "e" + i, parameters);
        Assert.True(new FileInfo(file.Path).Length <= 4096);
        // Length throws when the file is missing, so this line also proves that an older file was
        // left behind.
        Assert.True(new FileInfo(file.OlderPath).Length <= 4096);
        Assert.Contains("\"event\":\"e9\"", File.ReadAllText(file.Path));
        // Only one older file is kept: the second move replaces it and does not start a numbered
        // series.
        Assert.False(File.Exists(file.OlderPath + ".1"));
    }

    [Fact]
    public void EachService_WritesItsOwnFile_TheMetricsOnlyWhenFlushed_AndASwitchedOffOneNothing()
    {
        // Only the social section is given. The metrics and progression sections come from the
        // defaults, which is why their file names are read from the settings below.
        var settings = LocalServiceSettings.Parse("""{"analytics":{"social":{"enabled":false,"file":"s.jsonl"}}}""", "test.json").Analytics;
        var clock = new FakeClock();
        var metrics = new LocalMetricsAnalytics(LocalAnalytics.FileFor(settings.Metrics, settings, Data), clock);
        var progression = new LocalProgressionAnalytics(LocalAnalytics.FileFor(settings.Progression, settings, Data), clock);
        var social = new LocalSocialAnalytics(LocalAnalytics.FileFor(settings.Social, settings, Data), clock, _host.World.MainThread);

        var map = new Dictionary<string, object> { ["level"] = 3 };
        metrics.ReportEvent("level_start", map);
        // The caller's map is emptied between the report and the flush. The line must still carry
        // level 3, so the service has to take the values when the event is reported.
        map.Clear();
        string metricsFile = Path.Combine(Data, settings.Metrics.File);
        Assert.False(File.Exists(metricsFile));
        metrics.Flush();
        Assert.Contains("\"event\":\"level_start\",\"parameters\":{\"level\":3}", File.ReadAllText(metricsFile));

        // Progression events reach their file without a flush, in the order of the calls. An event
        // without values still gets an empty parameters object.
        progression.DesignEvent("LevelStart3");
        progression.ProgressionEvent(ProgressionStatus.Start, "1.0.0", "0000", "0003");
        var lines = File.ReadAllLines(Path.Combine(Data, settings.Progression.File));
        Assert.Contains("\"event\":\"LevelStart3\",\"parameters\":{}", lines[0]);
        Assert.Contains("\"event\":\"progression\",\"parameters\":{\"status\":\"start\",\"first\":\"1.0.0\",\"second\":\"0000\",\"third\":\"0003\"}", lines[1]);

        // Nullable, so that a callback that never ran (null) fails the assertion just as a false
        // answer does. The answer is looked at after one frame, which gives the main thread handed
        // to the service its turn.
        bool? started = null;
        social.Initialise(ok => started = ok);
        _host.RunFrames(1);
        Assert.True(started);
        social.LogEvent("LevelFail", new Dictionary<string, object> { ["at"] = 3 });
        // The switched-off service still reported a successful start and accepted the event. Being
        // off shows only in the missing file.
        Assert.False(File.Exists(Path.Combine(Data, "s.jsonl")));
    }

    [Fact]
    public void RemoteConfiguration_IsReadyOnceRead_WithTheOverridesOverTheDefaults_AndBadValuesLeaveTheirDefault()
    {
        var settings = new RemoteConfigSettings();
        // No override file has been written yet. That is a normal state: the configuration is
        // ready at once and answers from the defaults, and a key it does not know gives the
        // caller's fallback.
        var plain = FileRemoteConfig.Read(settings, Data);
        Assert.True(plain.IsReady);
        Assert.Equal("4", plain.GetValue("RateUsLevel", "x"));
        Assert.Equal("fallback", plain.GetValue("Unknown", "fallback"));

        // Three kinds of override at once: the number 7 comes back as the text "7", an object is
        // refused and leaves the default 259200, and a key without a default is simply added.
        File.WriteAllText(Path.Combine(Data, settings.OverrideFile), """{"RateUsLevel": 7, "RateUsDelay": {"days": 3}, "Other": "text"}""");
        var over = FileRemoteConfig.Read(settings, Data);
        Assert.Equal(("7", "259200", "text"), (over.GetValue("RateUsLevel", ""), over.GetValue("RateUsDelay", ""), over.GetValue("Other", "")));
        Assert.Contains(_host.Errors, e => e.Contains("\"RateUsDelay\" must be text or a number"));

        // Text that is no JSON costs the overrides, not the configuration: it is still ready, and
        // RateUsLevel is back at its default 4 instead of the 7 read before.
        File.WriteAllText(Path.Combine(Data, settings.OverrideFile), "{ broken");
        var broken = FileRemoteConfig.Read(settings, Data);
        Assert.True(broken.IsReady);
        Assert.Equal("4", broken.GetValue("RateUsLevel", ""));
    }

    /// <summary>
    /// Takes the place of the network under the web request: it notes each address asked for and
    /// lets the given function make the response or throw.
    /// </summary>
    private sealed class Answer(Func<HttpRequestMessage, HttpResponseMessage> answer) : HttpMessageHandler
    {
        public readonly List<string> Asked = new();

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            // Noted before the function runs, so a request that ends in an exception is recorded
            // too.
            Asked.Add(request.RequestUri!.ToString());
            return Task.FromResult(answer(request));
        }
    }

    [Fact]
    public async Task TheWebRequest_AnswersEveryOutcomeAsAResponse()
    {
        var ok = new Answer(_ => new HttpResponseMessage(HttpStatusCode.OK) { Content = new StringContent("hello") });
        var response = await new DesktopWebRequest(ok).Get("http://example.test/", CancellationToken.None);
        Assert.Equal((WebRequestStatus.Success, 200, "hello"), (response.Status, response.StatusCode, response.Body));
        // The list has exactly one entry, so the address went out unchanged and was asked for
        // once.
        Assert.Equal(["http://example.test/"], ok.Asked);

        var missing = new Answer(_ => new HttpResponseMessage(HttpStatusCode.NotFound));
        Assert.Equal(WebRequestStatus.ProtocolError, (await new DesktopWebRequest(missing).Get("http://example.test/", CancellationToken.None)).Status);

        // A failure to connect must come back as a response with the exception's message in Error.
        // If it escaped, the await below would throw and fail the test.
        var offline = new Answer(_ => throw new HttpRequestException("no route"));
        var failed = await new DesktopWebRequest(offline).Get("http://example.test/", CancellationToken.None);
        Assert.Equal((WebRequestStatus.ConnectionError, "no route"), (failed.Status, failed.Error));
    }
}
