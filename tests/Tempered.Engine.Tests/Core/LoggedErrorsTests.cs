using Tempered.Engine;
using Tempered.TestSupport;

namespace Tempered.Engine.Tests.Core;

/// <summary>The check every test runs under: an undeclared error line fails, a declared one that never came fails.</summary>
public class LoggedErrorsTests
{
    public static TheoryData<string[], string[], string> Cases => new()
    {
        // expected fragments, error lines logged, a fragment of the fault (null: the test passes)
        { new string[0], new string[0], null },
        { new string[0], new[] { "Update of A (Mover) failed: boom" }, "did not expect" },
        { new[] { "boom" }, new[] { "Update of A (Mover) failed: boom", "Update of A (Mover) failed: boom" }, null },
        { new[] { "boom" }, new[] { "boom", "disk full" }, "disk full" },
        { new[] { "boom" }, new string[0], "never logged: \"boom\"" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_test_fails_on_an_error_line_it_did_not_declare_and_on_a_declared_one_that_never_came(
        string[] expected, string[] logged, string fault)
    {
        // A watch of its own inside the one this test runs under; the outer one starts afresh afterwards.
        LoggedErrors.Begin();
        foreach (var f in expected) LoggedErrors.ExpectLoggedError(f);
        foreach (var l in logged) Log.Error(l);
        Log.Warn("a warning is not an error");
        string got = LoggedErrors.End();
        LoggedErrors.Begin();

        if (fault == null) Assert.Null(got);
        else Assert.Contains(fault, got);
    }
}
