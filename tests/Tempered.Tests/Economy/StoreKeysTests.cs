using System.Reflection;

namespace Tempered.Tests.Economy;

public class StoreKeysTests
{
    // Two names for one stored string would let two subsystems overwrite each other's value without a
    // compile error: the one thing the key table cannot catch on its own.
    [Fact]
    public void Every_key_names_its_own_stored_value()
    {
        var keys = typeof(StoreKeys).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral).Select(f => (Name: f.Name, Value: (string)f.GetRawConstantValue())).ToList();
        Assert.NotEmpty(keys);
        var shared = keys.GroupBy(k => k.Value).Where(g => g.Count() > 1)
            .Select(g => g.Key + ": " + string.Join(", ", g.Select(k => k.Name))).ToList();
        Assert.Empty(shared);
        Assert.All(keys, k => Assert.False(string.IsNullOrWhiteSpace(k.Value), k.Name));
    }
}
