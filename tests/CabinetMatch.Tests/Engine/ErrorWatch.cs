using CabinetMatch.Platform.Scene;
using Xunit;

namespace CabinetMatch.Tests.Engine;

/// <summary>
/// Collects the error lines of a session (component failures included) so a fixture can end by checking
/// that nothing went wrong that the test did not expect.
/// </summary>
public sealed class ErrorWatch : IDisposable
{
    private readonly List<string> _errors = new();
    private readonly List<string> _expected = new();

    public ErrorWatch() => Log.ErrorWritten += Add;

    /// <summary>Error lines so far.</summary>
    public IReadOnlyList<string> Errors => _errors;

    /// <summary>Allows error lines that contain <paramref name="part"/>.</summary>
    public void Expect(string part) => _expected.Add(part);

    private void Add(string line)
    {
        lock (_errors) _errors.Add(line);
    }

    /// <summary>Stops watching; fails when an error line was logged that no <see cref="Expect"/> allows.</summary>
    public void Dispose()
    {
        Log.ErrorWritten -= Add;
        var unexpected = _errors.Where(e => !_expected.Any(x => e.Contains(x, StringComparison.Ordinal))).ToList();
        Assert.True(unexpected.Count == 0, "errors logged during the session: " + string.Join(" | ", unexpected));
    }
}
