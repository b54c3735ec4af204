namespace Mergefield.Desktop.Tests;

/// <summary>The checkout these tests were built from: the folder holding Mergefield.sln above the test assembly.</summary>
internal static class SourceTree
{
    public static string Root
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Mergefield.sln"))) dir = dir.Parent;
            Assert.True(dir is not null, $"no Mergefield.sln above {AppContext.BaseDirectory}");
            return dir!.FullName;
        }
    }
}
