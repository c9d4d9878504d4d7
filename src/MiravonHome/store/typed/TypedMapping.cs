using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;

namespace MiravonHome.Store;

/// <summary>The table a record class of a typed store is kept in.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class TableAttribute(string name) : Attribute
{
    public string Name { get; } = name;
}

/// <summary>The column a property is kept in, when its name differs from the property's.</summary>
[AttributeUsage(AttributeTargets.Property)]
public sealed class ColumnAttribute(string name) : Attribute
{
    public string Name { get; } = name;
}

/// <summary>A property that is not kept in the table.</summary>
[AttributeUsage(AttributeTargets.Property)]
public sealed class IgnoreAttribute : Attribute { }

/// <summary>The row base of every record of a typed store: its key and when it was made and last changed.</summary>
public abstract class TypedRow
{
    [Column("id")] public int ID { get; set; }
    public string created_at { get; set; } = "";
    public string updated_at { get; set; } = "";
}

/// <summary>
/// How a record class maps onto its table: the table's name and, for every public read-write property not marked
/// <see cref="IgnoreAttribute"/>, its column. Enumerations are kept as their integer values, dates as text.
/// </summary>
internal sealed class TypedMapping
{
    internal sealed record Column(string Name, PropertyInfo Property)
    {
        public object ToDb(object record)
        {
            var v = Property.GetValue(record);
            return v switch
            {
                null => DBNull.Value,
                Enum e => Convert.ToInt64(e, CultureInfo.InvariantCulture),
                bool b => b ? 1 : 0,
                DateTime d => d.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture),
                _ => v,
            };
        }

        public void FromDb(object record, object? value)
        {
            var type = Nullable.GetUnderlyingType(Property.PropertyType) ?? Property.PropertyType;
            object? v;
            if (value == null || value is DBNull) v = type.IsValueType && Nullable.GetUnderlyingType(Property.PropertyType) == null ? Activator.CreateInstance(type) : null;
            else if (type.IsEnum) v = Enum.ToObject(type, Convert.ToInt64(value, CultureInfo.InvariantCulture));
            else if (type == typeof(bool)) v = Convert.ToInt64(value, CultureInfo.InvariantCulture) != 0;
            else if (type == typeof(DateTime)) v = DateTime.Parse(Convert.ToString(value, CultureInfo.InvariantCulture)!, CultureInfo.InvariantCulture);
            else if (type == typeof(string)) v = Convert.ToString(value, CultureInfo.InvariantCulture);
            else v = Convert.ChangeType(value, type, CultureInfo.InvariantCulture);
            Property.SetValue(record, v);
        }
    }

    private static readonly ConcurrentDictionary<Type, TypedMapping> known = new();

    public string Table { get; }
    public IReadOnlyList<Column> Columns { get; }
    public Column Key { get; }

    private TypedMapping(Type type)
    {
        Table = type.GetCustomAttribute<TableAttribute>()?.Name ?? type.Name;
        Columns = type.GetProperties(BindingFlags.Public | BindingFlags.Instance)
            .Where(p => p.CanRead && p.CanWrite && p.GetIndexParameters().Length == 0 && p.GetCustomAttribute<IgnoreAttribute>() == null)
            .OrderBy(p => p.DeclaringType == typeof(TypedRow) ? 0 : 1)
            .Select(p => new Column(p.GetCustomAttribute<ColumnAttribute>()?.Name ?? p.Name, p))
            .ToArray();
        Key = Columns.First(c => c.Property.Name == nameof(TypedRow.ID));
    }

    public static TypedMapping Of(Type type) => known.GetOrAdd(type, static t => new TypedMapping(t));

    public Column? ColumnNamed(string name) => Columns.FirstOrDefault(c => c.Name == name);
}

/// <summary>The base of the objectives and trophies store's records: a row with the name of its icon picture.</summary>
public abstract class Entity : TypedRow
{
    [Column("icon")] public string? spriteName { get; set; }
}
