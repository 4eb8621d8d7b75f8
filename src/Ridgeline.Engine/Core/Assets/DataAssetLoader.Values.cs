/*
 * Converts a JSON value into the object that a field of a given type can hold. TryRead picks a
 * reader by the declared type; the readers for arrays, lists and records call TryRead again for
 * each element or member with a longer path, so values may nest. A reader that refuses a value
 * reports it through the context and returns false, and its result must then not be stored.
 * Arrays, lists, records and layer masks go on after a bad part, so that one load reports the
 * others too. Asset names are looked up in the run, while layer names and other objects go through
 * the loader's delegates.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Ridgeline.Engine.Core;

public sealed partial class DataAssetLoader
{
    /// <summary>Turns one JSON value into a field's type, or reports why it cannot.</summary>
    private static class ValueReader
    {
        /// <summary>
        /// The nullability must describe the same field or element as the type. The order of the
        /// cases matters: strings, arrays, lists and assets are classes too, so they must be
        /// matched before the general class cases further down.
        /// </summary>
        public static bool TryRead(JsonElement value, Type type, NullabilityInfo nullability, ValueContext context, out object? result)
        {
            result = null;
            if (value.ValueKind == JsonValueKind.Null)
            {
                // A field declared string? takes null and one declared string does not. Code
                // compiled without nullable annotations reports an unknown state, which counts as
                // not nullable. Value types are refused, int? among them.
                if (!type.IsValueType && nullability.ReadState == NullabilityState.Nullable)
                    return true;
                return context.Fail($"must not be empty ({Describe(type)} expected)");
            }
            if (type == typeof(float) || type == typeof(double))
                return ReadNumber(value, type, context, out result);
            if (type == typeof(int))
                return ReadInt(value, context, out result);
            if (type == typeof(bool))
            {
                if (!DataValues.TryBool(value, out var b, out var problem))
                    return context.Fail(problem);
                result = b;
                return true;
            }
            if (type == typeof(string))
            {
                if (!DataValues.TryString(value, out var text, out var problem))
                    return context.Fail(problem);
                result = text;
                return true;
            }
            if (type.IsEnum)
                return ReadEnum(value, type, context, out result);
            if (type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4))
                return ReadVector(value, type, context, out result);
            if (type.IsArray)
                return ReadArray(value, type, nullability.ElementType!, context, out result);
            // Matches List<T> itself only. A field declared as IList<T> falls through to the
            // interface case and is looked up by name.
            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
                return ReadList(value, type, nullability.GenericTypeArguments[0], context, out result);
            if (typeof(DataAsset).IsAssignableFrom(type))
                return ReadAssetReference(value, type, context, out result);
            // Library classes such as Dictionary are marked Serializable as well; without the
            // namespace test their internal fields would be taken for designer fields.
            if (type.IsClass && type.IsDefined(typeof(SerializableAttribute), false) && type.Namespace?.StartsWith("System", StringComparison.Ordinal) != true)
                return ReadRecord(value, type, context, out result);
            // What remains is a class or interface that cannot be built from JSON, so the file
            // names an existing object instead.
            if (type.IsClass || type.IsInterface)
                return ReadObjectReference(value, type, context, out result);
            // Reached by value types without a reader, such as long, int? or a struct of the
            // game's own.
            return context.Fail($"fields of type {type.Name} cannot be read from data files");
        }

        private static bool ReadNumber(JsonElement value, Type type, ValueContext context, out object? result)
        {
            result = null;
            string problem;
            if (type == typeof(float))
            {
                // The range is tested only once the conversion has succeeded. Both calls write to
                // the same variable, so the text reported comes from the test that failed.
                if (!DataValues.TryFloat(value, out var f, out problem) || !context.InRange(f, out problem))
                    return context.Fail(problem);
                result = f;
                return true;
            }
            if (!DataValues.TryDouble(value, out var d, out problem) || !context.InRange(d, out problem))
                return context.Fail(problem);
            result = d;
            return true;
        }

        private static bool ReadInt(JsonElement value, ValueContext context, out object? result)
        {
            result = null;
            if (value.ValueKind == JsonValueKind.Number)
            {
                // The wholeNumber flag exempts the value from SaneBound: with a bound of 1000, an
                // int of 5000 without a declared range passes, while a float of 5000 is refused.
                if (!DataValues.TryInt(value, out var i, out var problem) || !context.InRange(i, out problem, wholeNumber: true))
                    return context.Fail(problem);
                result = i;
                return true;
            }
            // Without a layer lookup an array is refused like any other wrong value, and the
            // message does not offer layer names.
            var layers = context.Run.Loader.LayerByName;
            if (value.ValueKind == JsonValueKind.Array && layers != null)
                return ReadLayerMask(value, layers, context, out result);
            return context.Fail(DataValues.Expected(layers != null ? "a whole number or a list of layer names" : "a whole number", value));
        }

        /// <summary>
        /// Sets one bit for each named layer: layers 0 and 3 give 1 | 8 = 9. An empty array gives
        /// 0, and a repeated name changes nothing. Layer 31 sets the sign bit, so the mask is then
        /// negative. The field's declared range is not applied to a mask.
        /// </summary>
        private static bool ReadLayerMask(JsonElement value, Func<string, int> layers, ValueContext context, out object? result)
        {
            result = null;
            var mask = 0;
            var ok = true;
            var index = 0;
            foreach (var item in value.EnumerateArray())
            {
                var at = context.At(index++);
                if (item.ValueKind != JsonValueKind.String)
                {
                    ok = at.Fail(DataValues.Expected("a layer name", item));
                    continue;
                }
                var layer = layers(item.GetString()!);
                // The lookup gives −1 for an unknown name. The test must come before the shift,
                // because C# uses only the low five bits of the count: 1 << 32 is 1, and 1 << −1
                // would set bit 31.
                if (layer is < 0 or > 31)
                {
                    ok = at.Fail($"unknown layer {DataValues.Quote(item.GetString()!)}");
                    continue;
                }
                mask |= 1 << layer;
            }
            result = mask;
            return ok;
        }

        private static bool ReadEnum(JsonElement value, Type type, ValueContext context, out object? result)
        {
            result = null;
            var names = Enum.GetNames(type);
            if (value.ValueKind == JsonValueKind.String)
            {
                var text = value.GetString()!;
                // Names must match exactly, case included. The test stands before Enum.Parse
                // because that would also accept text such as "3" or "A, B".
                if (Array.IndexOf(names, text) < 0)
                    return context.Fail($"unknown {type.Name} {DataValues.Quote(text)} (one of: {string.Join(", ", names)})");
                result = Enum.Parse(type, text);
                return true;
            }
            // A number must be the value of a declared member: with members 1 and 2, a 3 is
            // refused even for a flags enum. A fraction such as 1.5 fails TryGetInt32 and ends in
            // the message below.
            if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var number) && Enum.IsDefined(type, number))
            {
                result = Enum.ToObject(type, number);
                return true;
            }
            return context.Fail(DataValues.Expected($"one of {string.Join(", ", names)}", value));
        }

        private static bool ReadVector(JsonElement value, Type type, ValueContext context, out object? result)
        {
            result = null;
            var size = type == typeof(Vector2) ? 2 : type == typeof(Vector3) ? 3 : 4;
            // Four slots hold the largest vector; a shorter one leaves the rest unused.
            Span<float> parts = stackalloc float[4];
            // The length must match exactly, which also keeps the index below within the buffer.
            if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != size)
                return context.Fail(DataValues.Expected($"a list of {size} numbers", value));
            var i = 0;
            foreach (var item in value.EnumerateArray())
            {
                // Each component is held to the field's range by itself. Reading stops at the
                // first bad one, unlike in arrays and lists.
                if (!DataValues.TryFloat(item, out var part, out var problem) || !context.InRange(part, out problem))
                    return context.At(i).Fail(problem);
                parts[i++] = part;
            }
            result = size switch
            {
                2 => new Vector2(parts[0], parts[1]),
                3 => new Vector3(parts[0], parts[1], parts[2]),
                _ => (object)new Vector4(parts[0], parts[1], parts[2], parts[3]),
            };
            return true;
        }

        /// <summary>
        /// A bad element leaves its slot at the default value and the loop goes on, so every bad
        /// element is reported at its own index. The element's own nullability decides on null:
        /// string?[] may hold one, string[] may not.
        /// </summary>
        private static bool ReadArray(JsonElement value, Type type, NullabilityInfo element, ValueContext context, out object? result)
        {
            result = null;
            if (value.ValueKind != JsonValueKind.Array)
                return context.Fail(DataValues.Expected("a list", value));
            // The array is created with the declared element type, because a field of type float[]
            // would not accept an object[].
            var items = Array.CreateInstance(type.GetElementType()!, value.GetArrayLength());
            var ok = true;
            var i = 0;
            foreach (var item in value.EnumerateArray())
            {
                if (TryRead(item, type.GetElementType()!, element, context.At(i), out var read))
                    items.SetValue(read, i);
                else
                    ok = false;
                i++;
            }
            result = items;
            return ok;
        }

        private static bool ReadList(JsonElement value, Type type, NullabilityInfo element, ValueContext context, out object? result)
        {
            result = null;
            if (value.ValueKind != JsonValueKind.Array)
                return context.Fail(DataValues.Expected("a list", value));
            var itemType = type.GetGenericArguments()[0];
            // The integer goes to the constructor that takes a capacity, so the list starts empty
            // and is filled through the non-generic IList.
            var list = (IList)Activator.CreateInstance(type, value.GetArrayLength())!;
            var ok = true;
            var i = 0;
            foreach (var item in value.EnumerateArray())
            {
                // The index advances for refused elements too, although they are not added, so a
                // path such as waves[2] counts places in the file and not items in the list.
                if (TryRead(item, itemType, element, context.At(i++), out var read))
                    list.Add(read);
                else
                    ok = false;
            }
            result = list;
            return ok;
        }

        /// <summary>
        /// Relies on ByName being complete, which holds because all files go through ReadEntries
        /// before any Fill. Only the reference is stored, and the target's own fields may still be
        /// unfilled at this point; code here must not read them.
        /// </summary>
        private static bool ReadAssetReference(JsonElement value, Type type, ValueContext context, out object? result)
        {
            result = null;
            if (value.ValueKind != JsonValueKind.String)
                return context.Fail(DataValues.Expected($"the name of a {type.Name}", value));
            var name = value.GetString()!;
            if (!context.Run.ByName.TryGetValue(name, out var asset))
                return context.Fail($"unknown asset {DataValues.Quote(name)}");
            // An asset of a derived class is accepted. The wrong kind gets its own message, apart
            // from that for an unknown name.
            if (!type.IsInstanceOfType(asset))
                return context.Fail($"{DataValues.Quote(name)} is a {asset.GetType().Name}, not a {type.Name}");
            result = asset;
            return true;
        }

        private static bool ReadObjectReference(JsonElement value, Type type, ValueContext context, out object? result)
        {
            result = null;
            if (value.ValueKind != JsonValueKind.String)
                return context.Fail(DataValues.Expected($"the name of a {type.Name}", value));
            var name = value.GetString()!;
            // A missing resolver, a null answer and an object of the wrong type all end in the
            // same message. JSON null does not get this far, so a nullable field can be left empty
            // without a resolver.
            var resolved = context.Run.Loader.ResolveObject?.Invoke(type, name);
            if (resolved == null || !type.IsInstanceOfType(resolved))
                return context.Fail($"unknown {type.Name} {DataValues.Quote(name)}");
            result = resolved;
            return true;
        }

        /// <summary>
        /// Builds a new object for each place it is written, whereas assets are shared by name. The
        /// rules are those of an asset: every designer member must be present and no other property
        /// is allowed. The class needs a parameterless constructor, private or not.
        /// </summary>
        private static bool ReadRecord(JsonElement value, Type type, ValueContext context, out object? result)
        {
            result = null;
            if (value.ValueKind != JsonValueKind.Object)
                return context.Fail(DataValues.Expected("an object", value));
            var record = Activator.CreateInstance(type, nonPublic: true)!;
            var ok = true;
            var fields = new List<FieldInfo>();
            foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
                if (IsDesignerField(field))
                    fields.Add(field);
            var nullability = new NullabilityInfoContext();
            foreach (var field in fields)
            {
                // The member is held to the range it declares itself, and a range on the field
                // that holds the record does not reach it.
                var member = context.Member(field.Name, field.GetCustomAttribute<ValueRangeAttribute>());
                if (!value.TryGetProperty(field.Name, out var item))
                    ok = member.Fail("missing");
                else if (TryRead(item, field.FieldType, nullability.Create(field), member, out var read))
                    field.SetValue(record, read);
                else
                    ok = false;
            }
            // A misspelt member is reported twice, once as missing and once here. The name comes
            // from the file, so it goes through Echo before it joins the path.
            foreach (var property in value.EnumerateObject())
                if (!fields.Exists(f => f.Name == property.Name))
                    ok = context.Member(DataValues.Echo(property.Name), null).Fail("unknown field");
            result = record;
            return ok;
        }

        /// <summary>
        /// Names the expected type when a value is null. Lists are singled out because their
        /// runtime name would read List`1; a float field is described as "a Single".
        /// </summary>
        private static string Describe(Type type) => type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) ? "a list" : $"a {type.Name}";
    }
}
