using System.Diagnostics;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Storage;

namespace Quorvane.Engine.Tests.Storage;

public sealed class StoreKillTests
{
    [Fact]
    public void A_process_killed_during_a_burst_of_writes_loses_no_write_that_returned()
    {
        var dir = Path.Combine(Path.GetTempPath(), "quorvane-kill-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, "preferences.db");
        try
        {
            var tool = Path.Combine(AppContext.BaseDirectory, "StoreBurst.dll");
            Assert.True(File.Exists(tool), $"the writer tool is missing at {tool}");
            using var writer = Process.Start(new ProcessStartInfo("dotnet", [tool, path])
            {
                RedirectStandardOutput = true,
                UseShellExecute = false,
            })!;
            var confirmed = -1;
            var deadline = DateTime.UtcNow.AddSeconds(60);
            while (confirmed < 300 && DateTime.UtcNow < deadline)
            {
                var line = writer.StandardOutput.ReadLine();
                if (line is null) break;
                confirmed = int.Parse(line, System.Globalization.CultureInfo.InvariantCulture);
            }
            Assert.True(confirmed >= 300, $"the writer confirmed only {confirmed + 1} writes");
            // Kill sends SIGKILL on Linux: no finalizer, no flush, no goodbye.
            writer.Kill(entireProcessTree: true);
            writer.WaitForExit(10_000);

            var log = new MemoryLog();
            using var store = (IDisposable)PreferenceStores.Open(path, log);
            var reopened = (IPreferenceStore)store;
            for (var i = 0; i <= confirmed; i++)
            {
                Assert.Equal(i, reopened.GetInt($"burst{i}"));
                Assert.Equal(i + 0.5f, reopened.GetFloat($"burstf{i}"));
                Assert.Equal($"value {i}", reopened.GetString($"bursts{i}"));
            }
            Assert.DoesNotContain(log.Lines, l => l.Level != LogLevel.Info);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
