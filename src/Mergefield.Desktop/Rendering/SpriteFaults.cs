using Mergefield.Engine.Platform;

namespace Mergefield.Desktop.Rendering;

/// <summary>
/// Sprites that could not be drawn as they should: each name is logged as an error once, however many frames draw
/// it, so the log says what is wrong and the game plays on with the placeholder.
/// </summary>
internal sealed class SpriteFaults
{
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    /// <summary>The log of the world being drawn.</summary>
    public Log? Log { get; set; }

    /// <summary>The sprite names reported so far.</summary>
    public IReadOnlyCollection<string> Names => _reported;

    public void Report(string name, string fault)
    {
        if (_reported.Add(name)) Log?.Error($"sprite '{name}' {fault}: drawn as a placeholder");
    }
}
