/*
 * Runs the shared store contract against MemoryPreferenceStore, where reopening hands back the
 * same instance.
 */
using Quorvane.Engine.Storage;

namespace Quorvane.Engine.Tests.Storage;

public sealed class MemoryPreferenceStoreTests : PreferenceStoreContract
{
    private readonly MemoryPreferenceStore _store = new();

    protected override IPreferenceStore Store => _store;

    protected override IPreferenceStore Reopen() => _store;
}
