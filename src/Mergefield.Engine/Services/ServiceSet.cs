using Mergefield.Engine.Hosting;

namespace Mergefield.Engine.Services;

/// <summary>The outside services a world talks to.</summary>
public sealed class ServiceSet
{
    public static ServiceSet CreateFakes(World world) => new();
}
