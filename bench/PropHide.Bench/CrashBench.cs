using System.Diagnostics;
using System.Text.Json;
using PropHide.Engine;
using PropHide.Game.Core;
using PropHide.Game.Data;

namespace PropHide.Bench;

/// <summary>
/// Kills the game with SIGKILL at random moments while the autoplayer plays and saves, many
/// times over one data folder, and after every kill checks the saved store: prefs.json parses,
/// every progress record decrypts, and the store never went back to an older state than one
/// already seen on disk. Prints kills, kills that caught a write in flight, and saves lost.
/// Usage: crash [kills] (default 200).
/// </summary>
public static class CrashBench
{
    private static readonly string[] RecordKeys =
        { UserDataManager.GameDataKey, UserDataManager.GameItemDataKey, UserDataManager.GameRewardDataKey, UserDataManager.SeekerRvDataKey };

    public static void Run(int kills)
    {
        string exe = Path.Combine(AppContext.BaseDirectory, "prophide");
        string content = Path.Combine(AppContext.BaseDirectory, "content");
        string key = GameSettings.Load(new ResourceLibrary(content)).savedDataKey;
        string data = Directory.CreateTempSubdirectory("prophide-crash").FullName;
        string prefs = Path.Combine(data, "prefs.json");
        var rng = new Random(7);
        int midWrite = 0, unreadable = 0, undecryptable = 0, wentBack = 0, damagedAtStart = 0, neverSaved = 0;
        var total = Stopwatch.StartNew();
        try
        {
            for (int k = 0; k < kills; k++)
            {
                var seen = new List<string>();
                var p = Process.Start(new ProcessStartInfo(exe)
                {
                    ArgumentList = { "--headless", "--bot", "--seconds", "100000", "--seed", (k + 1).ToString(), "--data-dir", data, "--content", content },
                    RedirectStandardOutput = true,
                    RedirectStandardError = true,
                });
                p.OutputDataReceived += (_, e) => { };
                p.ErrorDataReceived += (_, e) => { };
                p.BeginOutputReadLine();
                p.BeginErrorReadLine();
                // Boot takes a few hundred milliseconds; kill anywhere from the boot to well into play.
                var until = Stopwatch.StartNew();
                double killAt = 0.2 + rng.NextDouble() * 2.3;
                while (until.Elapsed.TotalSeconds < killAt && !p.HasExited)
                {
                    string snap = Snapshot(prefs);
                    if (snap != null && (seen.Count == 0 || seen[^1] != snap)) seen.Add(snap);
                    Thread.Sleep(1);
                }
                bool tmpBefore = File.Exists(prefs + ".tmp");
                if (!p.HasExited) p.Kill();
                p.WaitForExit();
                if (tmpBefore || File.Exists(prefs + ".tmp")) midWrite++;

                string final = Snapshot(prefs);
                if (final == null)
                {
                    if (File.Exists(prefs)) unreadable++;
                    else neverSaved++;
                    continue;
                }
                if (!AllRecordsDecrypt(final, key)) undecryptable++;
                // Back in time: the store now holds a state older than the newest one seen on disk.
                int at = seen.LastIndexOf(final);
                if (seen.Count > 0 && at >= 0 && at < seen.Count - 1) wentBack++;

                if (k % 10 == 9) damagedAtStart += RestartReportsDamage(exe, data, content);
                // On a terminal the count rewrites one line; into a file or pipe it is a line each.
                if (k % 20 == 19) Console.Error.Write($"{(Console.IsErrorRedirected ? "" : "\r")}crash: {k + 1}/{kills} kills{(Console.IsErrorRedirected ? "\n" : "")}");
            }
            if (!Console.IsErrorRedirected) Console.Error.WriteLine();
            Console.WriteLine($"crash: {kills} kills in {total.Elapsed.TotalSeconds:F0} s, {midWrite} with a write in flight; " +
                              $"saves lost {unreadable + undecryptable + wentBack} (unreadable store {unreadable}, records not decrypting {undecryptable}, " +
                              $"store gone back {wentBack}); damaged data reported at restart {damagedAtStart}; killed before the first save {neverSaved}");
        }
        finally { try { Directory.Delete(data, true); } catch (IOException) { } }
    }

    /// <summary>The store's text when it parses as a JSON object, else null.</summary>
    private static string Snapshot(string path)
    {
        try
        {
            string text = File.ReadAllText(path);
            using var doc = JsonDocument.Parse(text);
            return doc.RootElement.ValueKind == JsonValueKind.Object ? text : null;
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException) { return null; }
    }

    private static bool AllRecordsDecrypt(string storeText, string key)
    {
        using var doc = JsonDocument.Parse(storeText);
        foreach (var name in RecordKeys)
        {
            if (!doc.RootElement.TryGetProperty(name, out var v)) continue;
            try
            {
                string plain = AES256Cipher.AES_decrypt(v.GetString(), key);
                using var _ = JsonDocument.Parse(plain);
            }
            catch (Exception) { return false; }
        }
        return true;
    }

    /// <summary>Starts the game briefly on the folder; 1 when its status lists damaged or reset data.</summary>
    private static int RestartReportsDamage(string exe, string data, string content)
    {
        var p = Process.Start(new ProcessStartInfo(exe)
        {
            ArgumentList = { "--headless", "--seconds", "1", "--status", "--data-dir", data, "--content", content },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        });
        string status = p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        var line = status.Split('\n').LastOrDefault(l => l.StartsWith('{')) ?? "";
        bool damaged = p.ExitCode != 0 || line.Contains("damaged", StringComparison.OrdinalIgnoreCase) || line.Contains("reset", StringComparison.OrdinalIgnoreCase);
        if (damaged) Console.Error.WriteLine("\ncrash: restart after a kill reports: " + line);
        return damaged ? 1 : 0;
    }
}
