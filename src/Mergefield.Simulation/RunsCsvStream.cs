namespace Mergefield.Simulation;

/// <summary>
/// runs.csv written as the runs end: runs end in any order on the jobs, and a run's rows are written once every run
/// before it has been, so the file has the same bytes as one written at the end, and a long sweep interrupted keeps
/// every run written so far.
/// </summary>
public sealed class RunsCsvStream(TextWriter writer)
{
    private readonly Dictionary<int, RunResult> _waiting = new();
    private int _next;
    private bool _headerWritten;

    /// <summary>Takes a run that has ended; safe from any thread.</summary>
    public void Add(RunResult run)
    {
        lock (_waiting)
        {
            if (!_headerWritten)
            {
                writer.Write(CsvReport.RunsHeader + "\n");
                _headerWritten = true;
            }
            _waiting.Add(run.Run, run);
            bool wrote = false;
            while (_waiting.Remove(_next, out var ready))
            {
                CsvReport.WriteRuns(writer, ready);
                _next++;
                wrote = true;
            }
            if (wrote) writer.Flush();
        }
    }

    /// <summary>Runs still held back for a run before them that has not ended.</summary>
    public int Waiting
    {
        get { lock (_waiting) return _waiting.Count; }
    }

    /// <summary>The header alone when no run was added.</summary>
    public void Finish()
    {
        lock (_waiting)
        {
            if (!_headerWritten) writer.Write(CsvReport.RunsHeader + "\n");
            _headerWritten = true;
            writer.Flush();
        }
    }
}
