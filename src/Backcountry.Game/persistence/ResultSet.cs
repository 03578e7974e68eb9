using System.Globalization;

namespace Backcountry.Game.Persistence;

/// <summary>
/// A copy of every row of one table, taken when the table was read, with a cursor that starts before the
/// first row. Values are kept as text; a missing value reads as 0 or as empty text.
/// </summary>
public sealed class ResultSet
{
    readonly List<Dictionary<string, string>> _rows;
    readonly Action<string> _reportError;
    int _cursor = -1;

    internal ResultSet(string table, List<Dictionary<string, string>> rows, Action<string> reportError)
    {
        Table = table;
        _rows = rows;
        _reportError = reportError;
    }

    public string Table { get; }

    /// <summary>Rows left in the copy (all of them until <see cref="Next"/> runs past the last).</summary>
    public int RowCount => _rows.Count;

    /// <summary>Advances to the next row; false when no row is left, and the rows are then released.</summary>
    public bool Next()
    {
        if (_cursor + 1 < _rows.Count)
        {
            _cursor++;
            return true;
        }
        _rows.Clear();
        _cursor = -1;
        return false;
    }

    /// <summary>The current row's field parsed as an integer (held at the int range); 0 when it doesn't parse, or (with an error) when there is no current row.</summary>
    public int GetInt(string field)
    {
        var text = Current(field);
        if (text is null) return 0;
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value)) return value;
        // A whole number past the int range is held at its nearest end rather than read as 0.
        if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long whole))
            return (int)Math.Clamp(whole, int.MinValue, int.MaxValue);
        // Integer columns written by older builds may hold a whole-number real ("3.0").
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) || d != Math.Floor(d)) return 0;
        return d >= int.MaxValue ? int.MaxValue : d <= int.MinValue ? int.MinValue : (int)d;
    }

    /// <summary>The current row's field as text; empty (with an error) when there is no current row.</summary>
    public string GetText(string field) => Current(field) ?? "";

    string? Current(string field)
    {
        if (_cursor < 0 || _cursor >= _rows.Count)
        {
            _reportError("No record found");
            return null;
        }
        if (!_rows[_cursor].TryGetValue(field, out var value))
        {
            _reportError($"No field '{field}' in table '{Table}'");
            return null;
        }
        return value;
    }
}
