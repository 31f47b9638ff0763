/*
 * Configures System.Text.Json once and routes record reading, writing and copying through that
 * setup. Create builds a compact and an indented option set, each with a contract filter that
 * drops unwanted members and with converters for vectors, quaternions and colours. Those
 * converters share ReadObject and WriteObject, which pair each one-letter key with a position in a
 * float array. Reading uses the compact options, as indentation only affects writing.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Engine.Core;

/// <summary>
/// The one JSON dialect for every record: public fields and [JsonInclude] private ones, no properties,
/// enums as integers, missing keys keep constructor defaults, unknown keys are ignored,
/// vectors as {"x","y"[,"z"]} and colours as {"r","g","b","a"}.
/// </summary>
public static class JsonDialect
{
    public static JsonSerializerOptions Options { get; } = Create(indented: false);
    public static JsonSerializerOptions Indented { get; } = Create(indented: true);

    static JsonSerializerOptions Create(bool indented)
    {
        // Named literals let plain float fields hold "NaN" or "Infinity" as strings. The vector
        // and colour converters take number tokens only, so a quoted value there is skipped and
        // the default stays.
        var o = new JsonSerializerOptions
        {
            IncludeFields = true,
            WriteIndented = indented,
            AllowTrailingCommas = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { FieldsOnly } },
        };
        o.Converters.Add(new Vector2Converter());
        o.Converters.Add(new Vector3Converter());
        o.Converters.Add(new Vector4Converter());
        o.Converters.Add(new QuaternionConverter());
        o.Converters.Add(new ColorConverter());
        // Freezes the shared options, so a later attempt to change them throws. This needs the
        // resolver to be set already.
        o.MakeReadOnly();
        return o;
    }

    /// <summary>
    /// Runs when the serializer builds the contract for a type. It can only remove entries, so a
    /// private member the resolver did not list is not brought in here.
    /// </summary>
    static void FieldsOnly(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        // Backwards, because RemoveAt shifts the entries after it.
        for (int i = info.Properties.Count - 1; i >= 0; i--)
        {
            var member = info.Properties[i].AttributeProvider as MemberInfo;
            // NonSerialized is tested here because the serializer does not heed it by itself.
            // Properties must opt in through one of the two attributes; an entry without a field
            // or property behind it is kept.
            bool keep = member switch
            {
                FieldInfo f => !f.IsDefined(typeof(NonSerializedAttribute), false) && !f.IsDefined(typeof(JsonIgnoreAttribute), true),
                // Marked properties are content too (a physics material's friction and bounciness), as in templates.
                PropertyInfo p => p.IsDefined(typeof(JsonIncludeAttribute), true) || p.IsDefined(typeof(SerializeFieldAttribute), true),
                _ => true,
            };
            if (!keep) info.Properties.RemoveAt(i);
        }
    }

    /// <summary>
    /// The contract follows T, so a value passed as a base class other than object loses its
    /// derived fields. The overload taking a Type lets the caller name the runtime type.
    /// </summary>
    public static string Serialize<T>(T value, bool indented = false) =>
        JsonSerializer.Serialize(value, indented ? Indented : Options);

    public static string Serialize(object value, Type type, bool indented = false) =>
        JsonSerializer.Serialize(value, type, indented ? Indented : Options);

    /// <summary>Parses a record; throws JsonException on malformed text (an unpaired surrogate in a string included).</summary>
    public static T? Deserialize<T>(string json)
    {
        // An unpaired surrogate fails while the text is turned into UTF-8, as an
        // ArgumentException, and is rethrown as JsonException so callers handle one kind for bad
        // text. A null argument still surfaces as ArgumentNullException.
        try { return JsonSerializer.Deserialize<T>(json, Options); }
        catch (ArgumentException e) when (e is not ArgumentNullException) { throw new JsonException(e.Message, e); }
    }

    public static object? Deserialize(string json, Type type)
    {
        try { return JsonSerializer.Deserialize(json, type, Options); }
        catch (ArgumentException e) when (e is not ArgumentNullException) { throw new JsonException(e.Message, e); }
    }

    /// <summary>Parses a record, answering false with the reason instead of throwing.</summary>
    public static bool TryDeserialize<T>(string? json, out T? value, out string? error)
    {
        value = default;
        error = null;
        // Caught up front, so null, empty and blank text share one plain reason.
        if (string.IsNullOrWhiteSpace(json))
        {
            error = "empty text";
            return false;
        }
        try
        {
            value = JsonSerializer.Deserialize<T>(json, Options);
            // The JSON text null parses without error for a reference type, yet counts as failure
            // here, so true means a non-null value.
            if (value is null)
            {
                error = "null record";
                return false;
            }
            return true;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            // The assignment never completed, so value is still the default set at the top.
            // Exception kinds outside the filter pass through to the caller.
            error = e.Message;
            return false;
        }
    }

    /// <summary>A deep copy through the dialect (what the record's JSON keeps, nothing more).</summary>
    public static T Clone<T>(T value) where T : notnull =>
        (T)JsonSerializer.Deserialize(JsonSerializer.Serialize(value, value.GetType(), Options), value.GetType(), Options)!;

    // Vectors and colours: missing components keep their defaults (0; alpha 1), unknown keys are skipped.
    static float[] ReadObject(ref Utf8JsonReader reader, string keys, float[] defaults)
    {
        // The reader must stand on the opening brace, so an array such as [1,2] is rejected.
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("Expected an object.");
        // Copied because the loop writes into it; otherwise one record's numbers would become the
        // defaults of the next.
        var values = (float[])defaults.Clone();
        while (reader.Read())
        {
            // Returns with the reader on the closing brace, where the serializer expects a
            // converter to stop.
            if (reader.TokenType == JsonTokenType.EndObject) return values;
            if (reader.TokenType != JsonTokenType.PropertyName) throw new JsonException("Expected a key.");
            var key = reader.GetString();
            reader.Read();
            // The key's place in keys is the array slot: "b" in "rgba" gives 2. Matching is
            // case-sensitive, so "X" gives -1 and its value is skipped, nested content included.
            // If a key repeats, the last number wins.
            int index = key is { Length: 1 } ? keys.IndexOf(key[0]) : -1;
            if (index >= 0 && reader.TokenType == JsonTokenType.Number) values[index] = reader.GetSingle();
            else reader.Skip();
        }
        throw new JsonException("Unterminated object.");
    }

    /// <summary>
    /// Pairs keys and values by position, so keys must be at least as long as values. "xy" with 1
    /// and 2 writes {"x":1,"y":2}.
    /// </summary>
    static void WriteObject(Utf8JsonWriter writer, string keys, ReadOnlySpan<float> values)
    {
        writer.WriteStartObject();
        // One character reused for each key, which avoids creating a string per component.
        Span<char> name = stackalloc char[1];
        for (int i = 0; i < values.Length; i++)
        {
            name[0] = keys[i];
            writer.WriteNumber(name, values[i]);
        }
        writer.WriteEndObject();
    }

    /// <summary>
    /// Static initialisers run in textual order, so these arrays are still null while Options and
    /// Indented are built. The converters must therefore read them inside Read, not capture them
    /// when constructed. Four slots serve the shorter vectors too.
    /// </summary>
    static readonly float[] zero4 = new float[4];
    /// <summary>
    /// With w at 1, an empty object reads as the identity rotation.
    /// </summary>
    static readonly float[] quaternionDefaults = { 0, 0, 0, 1 };
    static readonly float[] colorDefaults = { 0, 0, 0, 1 };

    sealed class Vector2Converter : JsonConverter<Vector2>
    {
        public override Vector2 Read(ref Utf8JsonReader r, Type t, JsonSerializerOptions o)
        {
            var v = ReadObject(ref r, "xy", zero4);
            return new Vector2(v[0], v[1]);
        }
        public override void Write(Utf8JsonWriter w, Vector2 v, JsonSerializerOptions o) => WriteObject(w, "xy", [v.X, v.Y]);
    }

    sealed class Vector3Converter : JsonConverter<Vector3>
    {
        public override Vector3 Read(ref Utf8JsonReader r, Type t, JsonSerializerOptions o)
        {
            // A "w" key is not in "xyz", so it is skipped and the fourth slot goes unused.
            var v = ReadObject(ref r, "xyz", zero4);
            return new Vector3(v[0], v[1], v[2]);
        }
        public override void Write(Utf8JsonWriter w, Vector3 v, JsonSerializerOptions o) => WriteObject(w, "xyz", [v.X, v.Y, v.Z]);
    }

    sealed class Vector4Converter : JsonConverter<Vector4>
    {
        public override Vector4 Read(ref Utf8JsonReader r, Type t, JsonSerializerOptions o)
        {
            // Here a missing w becomes 0, unlike the quaternion: {"x":1} gives (1,0,0,0), where
            // the quaternion converter gives (1,0,0,1).
            var v = ReadObject(ref r, "xyzw", zero4);
            return new Vector4(v[0], v[1], v[2], v[3]);
        }
        public override void Write(Utf8JsonWriter w, Vector4 v, JsonSerializerOptions o) => WriteObject(w, "xyzw", [v.X, v.Y, v.Z, v.W]);
    }

    sealed class QuaternionConverter : JsonConverter<Quaternion>
    {
        public override Quaternion Read(ref Utf8JsonReader r, Type t, JsonSerializerOptions o)
        {
            var v = ReadObject(ref r, "xyzw", quaternionDefaults);
            return new Quaternion(v[0], v[1], v[2], v[3]);
        }
        public override void Write(Utf8JsonWriter w, Quaternion v, JsonSerializerOptions o) => WriteObject(w, "xyzw", [v.X, v.Y, v.Z, v.W]);
    }

    sealed class ColorConverter : JsonConverter<Color>
    {
        public override Color Read(ref Utf8JsonReader r, Type t, JsonSerializerOptions o)
        {
            // {"r":0.5} gives (0.5,0,0,1), an opaque colour, while an explicit "a" of 0.25
            // replaces the 1.
            var v = ReadObject(ref r, "rgba", colorDefaults);
            return new Color(v[0], v[1], v[2], v[3]);
        }
        public override void Write(Utf8JsonWriter w, Color v, JsonSerializerOptions o) => WriteObject(w, "rgba", [v.r, v.g, v.b, v.a]);
    }
}
