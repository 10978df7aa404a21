using System.Text.Json;

namespace Corvalune.Shop.Data;

// Reads one entry of a catalogue's "data" array into entry (null: left out, with the reason in
// problems); false gives up on the whole document.
internal delegate bool CatalogEntryReader<T>(JsonElement element, int index, List<string> problems, out T? entry)
    where T : class;
