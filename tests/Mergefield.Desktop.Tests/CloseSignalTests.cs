/*
 * Runs the real program once for SIGINT and once for SIGTERM, then checks its exit code and what
 * it left in its data folder. Each pass fills a profile, opens the window at a given size, signals
 * the program after some frames, and reads the window state and the profile back.
 */
using System.Text.Json;
using Mergefield.Desktop.Tests.Driving;
using Mergefield.Desktop.Window;
using Mergefield.Engine.Platform;
using Mergefield.Engine.Storage;

namespace Mergefield.Desktop.Tests;

/// <summary>Ctrl+C and SIGTERM end the real program as its close button does: window state saved, exit 0.</summary>
[Collection(WindowCollection.Name)]
public sealed class CloseSignalTests : IDisposable
{
    private readonly TempFolder _temp = new("mergefield-signal-");

    public void Dispose() => _temp.Dispose();

    [MouseFact]
    public void Sigint_and_sigterm_close_the_game_as_its_window_would()
    {
        // Each signal has its own folder and size, so the second pass cannot succeed on the state
        // saved by the first: TERM must leave 640 by 800, not 700 by 900.
        foreach (var (signal, width, height) in new[] { ("INT", 700, 900), ("TERM", 640, 800) })
        {
            string data = Directory.CreateDirectory(Path.Combine(_temp.Path, signal)).FullName;
            // The store is disposed before the program opens the same profile.
            using (var store = new SqlitePreferenceStore(DataDirectory.ProfilePath(data), new Log()))
                LevelThreeProfile.Fill(store);

            int code;
            using (var game = GameWindow.Open(_temp.Path, "--data-dir", data, "--window-size", $"{width}x{height}"))
            {
                game.AfterFrames(10);
                code = game.EndWith(signal);
                Assert.True(code == 0, $"SIG{signal}: exit {code}\n{game.Output}");
            }

            var state = JsonDocument.Parse(File.ReadAllText(WindowState.PathIn(data))).RootElement;
            Assert.Equal(width, state.GetProperty("width").GetInt32());
            Assert.Equal(height, state.GetProperty("height").GetInt32());
            Assert.Empty(Directory.GetFiles(data, "*.tmp"));
            using var again = new SqlitePreferenceStore(DataDirectory.ProfilePath(data), new Log());
            Assert.Equal("1000", again.GetString("long_coin"));
        }
    }
}
