namespace Brookhaul.Server.Data;

/// <summary>
/// SQLite takes one writer at a time and makes the others sleep and retry; queueing the server's own
/// writers in order instead keeps the wait short and fair. PostgreSQL needs no gate (many writers at once,
/// and each commit's condition is checked by the database anyway).
/// </summary>
public sealed class WriteGate(DataStore store) : IDisposable
{
    private readonly SemaphoreSlim gate = new(1, 1);

    public async ValueTask<Releaser> EnterAsync(CancellationToken ct)
    {
        if (store.IsPostgres) return default;
        await gate.WaitAsync(ct);
        return new Releaser(gate);
    }

    public void Dispose() => gate.Dispose();

    public readonly struct Releaser(SemaphoreSlim? gate) : IDisposable
    {
        public void Dispose() => gate?.Release();
    }
}
