using System.Globalization;
using System.Text;

namespace Backcountry.Game.Persistence;

/// <summary>Column types the database declares.</summary>
public enum ColumnType { INT, VARCHAR }

/// <summary>One column of a table: its type word and size are stored in the file as <c>INT(0)</c>, <c>VARCHAR(20)</c>.</summary>
public sealed record ColumnSchema(string Name, ColumnType Type, int Size, bool NotNull = false, bool PrimaryKey = false, bool Unique = false)
{
    /// <summary>The declared type as it stands in the file.</summary>
    public string DeclaredType => Type.ToString() + "(" + Size.ToString(CultureInfo.InvariantCulture) + ")";
}

/// <summary>A table's name and columns, in order.</summary>
public sealed record TableSchema(string Name, IReadOnlyList<ColumnSchema> Columns)
{
    public TableSchema(string name, params ColumnSchema[] columns) : this(name, (IReadOnlyList<ColumnSchema>)columns) { }

    /// <summary>
    /// The CREATE TABLE statement: a primary-key column is also declared UNIQUE and the table gets a
    /// PRIMARY KEY clause on it. Names are checked identifiers, quoted.
    /// </summary>
    public string CreateStatement()
    {
        var sb = new StringBuilder("CREATE TABLE ").Append(SqlNames.Quote(Name)).Append(" (");
        var keys = new List<string>();
        for (int i = 0; i < Columns.Count; i++)
        {
            var c = Columns[i];
            if (i > 0) sb.Append(", ");
            sb.Append(SqlNames.Quote(c.Name)).Append(' ').Append(c.DeclaredType);
            if (c.NotNull) sb.Append(" NOT NULL");
            if (c.Unique || c.PrimaryKey) sb.Append(" UNIQUE");
            if (c.PrimaryKey) keys.Add(SqlNames.Quote(c.Name));
        }
        if (keys.Count > 0) sb.Append(", PRIMARY KEY (").Append(string.Join(", ", keys)).Append(')');
        return sb.Append(')').ToString();
    }
}

/// <summary>
/// Table and column names go into statement texts only through here: a name must be a plain identifier
/// (letters, digits, underscore), and it is quoted. Values never go into statement texts; they are bound.
/// </summary>
static class SqlNames
{
    public static bool IsPlain(string name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > 64 || char.IsAsciiDigit(name[0])) return false;
        foreach (char ch in name)
            if (!(char.IsAsciiLetterOrDigit(ch) || ch == '_')) return false;
        return true;
    }

    public static string Quote(string name) =>
        IsPlain(name) ? "\"" + name + "\"" : throw new ArgumentException($"'{name}' is not a plain table or column name", nameof(name));
}
