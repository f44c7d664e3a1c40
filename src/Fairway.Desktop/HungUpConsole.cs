using System.Text;

namespace Fairway.Desktop;

/// <summary>
/// Standard output or error that outlives its terminal: once the terminal has been closed (a
/// hang-up, where every write fails with an I/O error), lines are dropped instead of thrown, as
/// .NET already drops them when the reader of a pipe has gone. The run then ends as it would
/// have, its files written; only the lines meant for the closed terminal are lost.
/// </summary>
internal sealed class HungUpConsole(TextWriter inner) : TextWriter
{
    private bool _gone;

    public override Encoding Encoding => inner.Encoding;

    public override IFormatProvider FormatProvider => inner.FormatProvider;

    public override void Write(char value) => Try(() => inner.Write(value));

    public override void Write(string? value) => Try(() => inner.Write(value));

    public override void Write(char[] buffer, int index, int count) => Try(() => inner.Write(buffer, index, count));

    public override void WriteLine(string? value) => Try(() => inner.WriteLine(value));

    public override void WriteLine() => Try(inner.WriteLine);

    public override void Flush() => Try(inner.Flush);

    private void Try(Action write)
    {
        if (_gone)
            return;
        try
        {
            write();
        }
        catch (IOException)
        {
            _gone = true;
        }
    }
}
