namespace Mergefield.Engine.Storage;

/// <summary>Nesting depth of a store's transactions; the owner commits when the outermost scope ends.</summary>
internal sealed class StoreTransaction
{
    private readonly Action _commit;
    private int _depth;

    public StoreTransaction(Action commit) => _commit = commit;

    public bool IsOpen => _depth > 0;

    public IDisposable Begin()
    {
        _depth++;
        return new Scope(this);
    }

    private void End()
    {
        if (--_depth == 0) _commit();
    }

    private sealed class Scope(StoreTransaction owner) : IDisposable
    {
        private bool _done;

        public void Dispose()
        {
            if (_done) return;
            _done = true;
            owner.End();
        }
    }
}
