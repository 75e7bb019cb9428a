using Quartzveil.Engine;

namespace Quartzveil.Tests;

public class MemoryPreferenceStoreTests
{
    // The side-by-side walk against the plain one: new keys between old ones, changed and unchanged values,
    // keys that were texts, the key left out, keys past either end.
    [Fact]
    public void Setting_a_whole_table_at_once_ends_as_setting_each_entry_would()
    {
        var random = new Random(7);
        string Key() => "k" + random.Next(40).ToString("D2");
        for (var round = 0; round < 300; round++)
        {
            var walked = new MemoryPreferenceStore();
            var plain = new MemoryPreferenceStore();
            foreach (var store in new[] { walked, plain })
            {
                var seed = new Random(round);
                for (var i = seed.Next(30); i > 0; i--) store.SetInt("k" + seed.Next(40).ToString("D2"), seed.Next(3));
                for (var i = seed.Next(4); i > 0; i--) store.SetString("k" + seed.Next(40).ToString("D2"), "text");
                store.BeginFlush();
            }

            var table = new SortedList<string, int>(StringComparer.Ordinal);
            for (var i = random.Next(30); i > 0; i--) table[Key()] = random.Next(3);
            var except = Key();

            // The second save of the same table finds the keys the first one left in the store.
            for (var save = 0; save < 2; save++)
            {
                for (var i = random.Next(4); i > 0 && table.Count > 0; i--) table.SetValueAtIndex(random.Next(table.Count), random.Next(3));
                if (save == 1) table[Key()] = 1;
                walked.SetInts(table, except);
                foreach (var (key, value) in table)
                {
                    if (key != except) plain.SetInt(key, value);
                }

                Assert.Equal(plain.Ints, walked.Ints);
                Assert.Equal(plain.Strings, walked.Strings);
                Assert.Equal(plain.IsDirty, walked.IsDirty);
                walked.BeginFlush();
                plain.BeginFlush();
            }
        }
    }
}
