using System.Globalization;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using Engine;

namespace Kestrel;

/// <summary>
/// Reading one section value by value: each value of the file is checked on its own, so one bad value costs only
/// itself. Numbers are held to <see cref="SettingRanges"/>; a value outside its range is clamped, one of the wrong
/// type (or a number the table does not know) is refused, and either way one warning names the setting, the value
/// and what is used instead.
/// </summary>
public sealed partial class KestrelSettings
{
    private static readonly Dictionary<string, Type> _sectionTypes = new(StringComparer.OrdinalIgnoreCase)
    {
        [NetworkSection] = typeof(NetworkSettings),
        [ServiceObjectBuilder.AdsSection] = typeof(AdsSettings),
        [ServiceObjectBuilder.AdNetworkSection] = typeof(AdNetworkSimulationSettings),
        [ServiceObjectBuilder.AnalyticsSection] = typeof(AnalyticsSettings),
        [ServiceObjectBuilder.GameServicesSection] = typeof(GameServicesSettings),
        [CrossPromoSettings.SectionName] = typeof(CrossPromoSettings),
    };

    /// <summary>
    /// Every section the file may hold, with the type that holds it: the framework's own and those the layers above
    /// add. A section the file names that is not here is ignored with a warning (most likely a misspelt name).
    /// </summary>
    public static IReadOnlyDictionary<string, Type> Sections => _sectionTypes;

    /// <summary>Makes a section of a layer above known; call before the settings are first read.</summary>
    public static void AddSection(string name, Type type)
    {
        lock (_sectionTypes)
            _sectionTypes[name] = type;
    }

    private static bool IsKnownSection(string name)
    {
        lock (_sectionTypes)
            return _sectionTypes.ContainsKey(name);
    }

    /// <summary>
    /// Shared by all settings instances and guarded by locking the dictionary itself. It survives
    /// Reload, which is fine because it describes types, not file values.
    /// </summary>
    private static readonly Dictionary<Type, SettingMember[]> _membersByType = new();

    /// <summary>One value of a section type as the file names it.</summary>
    internal sealed class SettingMember
    {
        /// <summary>
        /// Either a property or a field, as MembersOf creates nothing else; the casts in Get and
        /// Set rely on that.
        /// </summary>
        private readonly MemberInfo _member;

        public SettingMember(MemberInfo member, Type type)
        {
            _member = member;
            Type = type;
            JsonName = member.GetCustomAttribute<JsonPropertyNameAttribute>()?.Name ?? member.Name;
        }

        /// <summary>
        /// The C# name, used to look up the range. JsonName is the one matched against the file and
        /// shown in logs.
        /// </summary>
        public string Name => _member.Name;

        public string JsonName { get; }

        public Type Type { get; }

        /// <summary>The type without <see cref="Nullable{T}"/>.</summary>
        public Type ValueType => Nullable.GetUnderlyingType(Type) ?? Type;

        /// <summary>
        /// Enums and decimal are not primitive types, so they take the serializer path and get no
        /// range check. A nullable int counts as a number because ValueType unwraps it.
        /// </summary>
        public bool IsNumber => ValueType.IsPrimitive && ValueType != typeof(bool) && ValueType != typeof(char);

        public object? Get(object section) => _member is PropertyInfo p ? p.GetValue(section) : ((FieldInfo)_member).GetValue(section);

        public void Set(object section, object? value)
        {
            if (_member is PropertyInfo p)
                p.SetValue(section, value);
            else
                ((FieldInfo)_member).SetValue(section, value);
        }
    }

    /// <summary>The values of a section type that the file can set: settable public properties and included fields.</summary>
    internal static IReadOnlyList<SettingMember> MembersOf(Type type)
    {
        // Held while the list is built too, so concurrent first readers do not reflect over the
        // same type twice.
        lock (_membersByType)
        {
            if (_membersByType.TryGetValue(type, out var known))
                return known;
            var members = new List<SettingMember>();
            foreach (var property in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
            {
                // Leaves out read-only properties, non-public setters, indexers and anything
                // marked JsonIgnore; a file entry naming one of these is reported as unknown.
                if (property.CanWrite && property.SetMethod!.IsPublic && property.GetIndexParameters().Length == 0 && !property.IsDefined(typeof(JsonIgnoreAttribute)))
                    members.Add(new SettingMember(property, property.PropertyType));
            }
            foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
            {
                if (!field.IsInitOnly && !field.IsDefined(typeof(JsonIgnoreAttribute)))
                    members.Add(new SettingMember(field, field.FieldType));
            }
            var array = members.ToArray();
            _membersByType[type] = array;
            return array;
        }
    }

    private T ReadSection<T>(string name)
        where T : class, new()
    {
        // The initialisers supply the defaults, so returning early still gives a complete section.
        var section = new T();
        if (!_sections.TryGetValue(name, out var element))
            return section;
        if (element.ValueKind != JsonValueKind.Object)
        {
            Log.Error($"KestrelSettings: section \"{name}\" of {SourcePath ?? "the settings"} is not a JSON object; using its defaults.");
            return section;
        }
        var members = MembersOf(typeof(T));
        // A name repeated in the file is applied in order: with 5 and then "x", the second is
        // refused and 5 stays.
        foreach (var property in element.EnumerateObject())
        {
            var member = FindMember(members, property.Name);
            if (member is null)
                Log.Warning($"KestrelSettings: \"{name}.{property.Name}\" is not a setting; it is ignored.");
            else
                ReadMember(name, section, member, property.Value);
        }
        return section;
    }

    private static SettingMember? FindMember(IReadOnlyList<SettingMember> members, string jsonName)
    {
        foreach (var member in members)
        {
            if (string.Equals(member.JsonName, jsonName, StringComparison.OrdinalIgnoreCase))
                return member;
        }
        return null;
    }

    private static void ReadMember(string sectionName, object section, SettingMember member, JsonElement value)
    {
        var setting = $"{sectionName}.{member.JsonName}";
        // Taken before anything is set, so the warnings name the value that really remains.
        var fallback = Describe(member.Get(section));
        if (value.ValueKind == JsonValueKind.Null)
        {
            // No value: a nullable setting becomes "not set", any other keeps its default.
            if (Nullable.GetUnderlyingType(member.Type) is not null)
                member.Set(section, null);
            return;
        }
        if (member.IsNumber)
        {
            ReadNumber(sectionName, setting, section, member, value, fallback);
            return;
        }
        object? read;
        try
        {
            // Using the declared type keeps nullable settings working. Only the exception types
            // caught below cost just this value; any other would leave ReadSection.
            read = value.Deserialize(member.Type, _options);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            Log.Warning($"KestrelSettings: \"{setting}\" = {value.GetRawText()} is not a {member.ValueType.Name}; using {fallback}.");
            return;
        }
        // The serializer accepts an enum given as a number even when no member has it, such as 99,
        // so definedness is checked here.
        if (read is null || (member.ValueType.IsEnum && !Enum.IsDefined(member.ValueType, read)))
        {
            Log.Warning($"KestrelSettings: \"{setting}\" = {value.GetRawText()} is not a known {member.ValueType.Name}; using {fallback}.");
            return;
        }
        member.Set(section, read);
    }

    private static void ReadNumber(string sectionName, string setting, object section, SettingMember member, JsonElement value, string fallback)
    {
        var raw = value.GetRawText();
        // A quoted number such as "5" is a JSON string and is refused, not converted.
        if (value.ValueKind != JsonValueKind.Number)
        {
            Log.Warning($"KestrelSettings: \"{setting}\" = {raw} is not a number; using {fallback}.");
            return;
        }
        // The key uses the C# member name, so renaming a numeric property needs the same change in
        // the range table, or its file values are refused.
        if (!SettingRanges.Table.TryGetValue(SettingRanges.Key(sectionName, member.Name), out var range))
        {
            Log.Error($"KestrelSettings: \"{setting}\" has no allowed range; {raw} is refused and {fallback} used.");
            return;
        }
        // A number too large for a double reads as an infinity, which clamps like any other large value.
        var number = double.Parse(raw, NumberStyles.Float, CultureInfo.InvariantCulture);
        // Clamping comes before the whole-number check. For an integer with range 1..10, 12.5
        // becomes 10 and is accepted with a warning, while 2.5 stays 2.5 and is refused.
        // Math.Clamp throws if a table row has Min above Max.
        var used = Math.Clamp(number, range.Min, range.Max);
        var integral = member.ValueType != typeof(float) && member.ValueType != typeof(double);
        if (integral && used != Math.Floor(used))
        {
            Log.Warning($"KestrelSettings: \"{setting}\" = {raw} is not a whole number; using {fallback}.");
            return;
        }
        if (used != number)
            Log.Warning($"KestrelSettings: \"{setting}\" = {raw} is outside {Describe(range.Min)}..{Describe(range.Max)}; using {Describe(used)}.");
        // Converts to the unwrapped type because ChangeType cannot target a nullable; reflection
        // accepts the boxed number for both. A table range must fit the member's type, or this
        // conversion overflows.
        member.Set(section, Convert.ChangeType(used, member.ValueType, CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Invariant formatting keeps 2.5 from being logged as 2,5 on some machines. Quotes make an
    /// empty text visible.
    /// </summary>
    private static string Describe(object? value) => value switch
    {
        null => "no value",
        string text => $"\"{text}\"",
        IFormattable number => number.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };
}
