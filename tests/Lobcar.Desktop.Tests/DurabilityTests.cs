using System.Text.Json;
using Lobcar.Engine.Storage;

namespace Lobcar.Desktop.Tests;

/// <summary>
/// The real game, played by its bot without a window, killed (SIGKILL: no quit, no save) at random
/// instants again and again, half of the time just after it reported a won level. After every kill the
/// save must parse, hold every level the game said was won, and the next start must go on from it.
/// LOBCAR_KILL_ROUNDS sets the number of kills (at least 32 by default).
/// </summary>
public sealed class DurabilityTests : IDisposable
{
    /// <summary>Games killed side by side, each on its own data folder.</summary>
    private const int CHAINS = 4;

    /// <summary>Real seconds from the start within which a kill at a random instant lands.</summary>
    private const double LATEST_KILL_SECONDS = 3.0;

    /// <summary>Real seconds after a reported win within which a kill aimed at a win lands.</summary>
    private const double AFTER_WIN_SECONDS = 0.5;

    private readonly string _dir = Directory.CreateTempSubdirectory("lobcar-kill-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    private static int Rounds =>
        int.TryParse(Environment.GetEnvironmentVariable("LOBCAR_KILL_ROUNDS"), out int n) && n > 0 ? n : 32;

    [SkippableFact]
    public async Task KilledAtRandomInstants_TheSaveAlwaysParses_KeepsEveryReportedWin_AndTheNextStartGoesOn()
    {
        Skip.If(OperatingSystem.IsWindows(), "SIGKILL");
        int seed = Environment.TickCount;
        int perChain = (Rounds + CHAINS - 1) / CHAINS;
        var chains = Enumerable.Range(0, CHAINS)
            .Select(c => Task.Run(() => RunChain(Path.Combine(_dir, $"chain-{c}"), perChain, new Random(seed + c), $"seed {seed + c}")))
            .ToArray();
        var results = await Task.WhenAll(chains);

        // The kills were not all before the first level: the durable save after a win was really tried.
        Assert.True(results.Sum(r => r.KillsJustAfterAWin) >= CHAINS, $"only {results.Sum(r => r.KillsJustAfterAWin)} kills came right after a reported win (seed {seed})");
        Assert.True(results.Sum(r => r.Levels) > perChain, $"only {results.Sum(r => r.Levels)} levels were kept (seed {seed})");
    }

    private sealed record ChainResult(int KillsJustAfterAWin, int Levels);

    private static async Task<ChainResult> RunChain(string data, int rounds, Random random, string seed)
    {
        int saved = 0;
        int killsAfterWin = 0;
        for (int round = 0; round < rounds; round++)
        {
            string where = $"{seed}, round {round + 1}";
            bool aimAtWin = random.Next(2) == 0;
            double delay = aimAtWin ? random.NextDouble() * AFTER_WIN_SECONDS : 0.2 + random.NextDouble() * (LATEST_KILL_SECONDS - 0.2);
            int winsBeforeKill = 1 + random.Next(3);
            var wins = new List<int>();
            int wonMoney = 0;
            int? firstReported = null;
            var wonEnough = new TaskCompletionSource();
            using var game = GameProcess.Start(["--headless", "--autoplay", "1000", "--data-dir", data]);
            var strange = new List<string>();
            game.OutputLine += line =>
            {
                lock (wins)
                {
                    if (!TryReadReport(line, out int level, out bool won, out int money))
                    {
                        strange.Add(line);
                        return;
                    }
                    firstReported ??= level;
                    if (won)
                    {
                        wins.Add(level);
                        wonMoney = Math.Max(wonMoney, money);
                    }
                    if (wins.Count >= winsBeforeKill)
                        wonEnough.TrySetResult();
                }
            };
            if (aimAtWin)
            {
                var waited = await Task.WhenAny(wonEnough.Task, Task.Delay(TimeSpan.FromSeconds(30)));
                Assert.True(waited == wonEnough.Task, $"{where}: no {winsBeforeKill} wins within 30 s. Errors:\n{game.Errors}");
            }
            await Task.Delay(TimeSpan.FromSeconds(delay));
            Assert.False(game.HasExited, $"{where}: the game ended by itself (exit code {(game.HasExited ? game.ExitCode : 0)}) before it was killed. Errors:\n{game.Errors}");
            game.Kill();
            await game.ExitAsync(30);

            int before = saved;
            (saved, int savedMoney) = Saved(data, where);
            int[] won;
            lock (wins)
            {
                won = wins.ToArray();
                Assert.True(strange.Count == 0, $"{where}: the game printed {string.Join(" | ", strange)}");
            }
            if (aimAtWin)
                killsAfterWin++;
            // The level a report names is the one played; once won and reported, the save counts it.
            if (won.Length > 0)
            {
                Assert.True(saved >= won.Max(), $"{where}: the game reported level {won.Max()} won, the save holds {saved} levels");
                // Coins only grow while the bot plays: the coins of the last reported win are kept too.
                Assert.True(savedMoney >= wonMoney, $"{where}: the game reported {wonMoney} coins after a win, the save holds {savedMoney}");
            }
            // The start went on from the save the last kill left.
            if (firstReported is int first)
                Assert.True(first == before + 1, $"{where}: the save held {before} levels, the game went on at level {first}");
            Assert.True(saved >= before, $"{where}: the save went back from {before} to {saved} levels");
        }
        return new ChainResult(killsAfterWin, saved);
    }

    /// <summary>A level report line: the level it names and whether it was won.</summary>
    private static bool TryReadReport(string line, out int level, out bool won, out int money)
    {
        level = 0;
        won = false;
        money = 0;
        try
        {
            using var report = JsonDocument.Parse(line);
            if (!report.RootElement.TryGetProperty("level", out var l) || !report.RootElement.TryGetProperty("result", out var r)
                || !report.RootElement.TryGetProperty("money", out var m))
                return false;
            level = l.GetInt32();
            money = m.GetInt32();
            won = r.GetString() == "win";
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>The levels completed and the coins that the save in <paramref name="data"/> holds; the file must parse as it is, and nothing may have been set aside.</summary>
    private static (int Levels, int Money) Saved(string data, string where)
    {
        string file = Path.Combine(data, PreferenceStore.FILE_NAME);
        Assert.Empty(Directory.GetFiles(data, "preferences.unreadable-*"));
        if (!File.Exists(file))
            return (0, 0);
        var bytes = File.ReadAllBytes(file);
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(bytes);
        }
        catch (JsonException e)
        {
            Assert.Fail($"{where}: the save does not parse after the kill ({e.Message}): {System.Text.Encoding.UTF8.GetString(bytes)}");
            throw;
        }
        using var _ = doc;
        var ints = doc.RootElement.GetProperty("ints");
        return (ints.TryGetProperty("InfinityLocataionId", out var levels) ? levels.GetInt32() : 0,
            ints.TryGetProperty("Money", out var money) ? money.GetInt32() : 0);
    }
}
