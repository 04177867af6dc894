using System.Text;

namespace Velmora;

/// <summary>
/// Standard error for the hosts: starts every line with the program's prefix ("velmora: "), so
/// each message the window, its sound and its screenshots write reads like the game's own;
/// other control characters are escaped, so a message cannot break or steer the terminal.
/// </summary>
public sealed class LinePrefixWriter(TextWriter inner, string prefix) : TextWriter
{
    private bool atLineStart = true;

    public override Encoding Encoding => inner.Encoding;

    public override void Write(char value)
    {
        if (atLineStart && value != '\n')
        {
            inner.Write(prefix);
            atLineStart = false;
        }
        // A line ends only at a newline; any other control character is shown, not obeyed.
        if (value != '\n' && char.IsControl(value))
        {
            inner.Write(Platform.Engine.DataFile.OneLine(value.ToString()));
            return;
        }
        inner.Write(value);
        if (value == '\n')
        {
            atLineStart = true;
        }
    }

    public override void Write(string? value)
    {
        foreach (char c in value ?? "")
        {
            Write(c);
        }
    }

    public override void WriteLine() => Write('\n');

    public override void WriteLine(string? value)
    {
        Write(value);
        Write('\n');
    }

    public override void Flush() => inner.Flush();
}
