/*
 * Runs the inherited contract on a SQLite file in a temporary folder. Reopen closes the current
 * store first, because an open store keeps others off the file, and then replaces the field behind
 * Store.
 */
using Quorvane.Engine.Logging;
using Quorvane.Engine.Storage;

namespace Quorvane.Engine.Tests.Storage;

public sealed class SqlitePreferenceStoreContractTests : PreferenceStoreContract
{
    private readonly TempDirectory _dir = new();
    private readonly MemoryLog _log = new();
    private readonly List<SqlitePreferenceStore> _opened = [];
    private SqlitePreferenceStore _store;

    public SqlitePreferenceStoreContractTests() => _store = OpenStore();

    protected override IPreferenceStore Store => _store;

    public override void Dispose()
    {
        // Stores that Reopen has closed are disposed again here, so Dispose must be repeatable.
        _opened.ForEach(s => s.Dispose());
        _dir.Dispose();
        base.Dispose();
    }

    protected override IPreferenceStore Reopen()
    {
        _store.Dispose();
        _store = OpenStore();
        // Neither closing nor opening a sound file may log anything.
        Assert.Empty(_log.Lines);
        return _store;
    }

    private SqlitePreferenceStore OpenStore()
    {
        var store = SqlitePreferenceStore.Open(_dir.File("prefs.db"), _log);
        _opened.Add(store);
        return store;
    }
}
