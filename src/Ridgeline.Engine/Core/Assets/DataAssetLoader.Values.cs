/*
 * Converts JSON values to .NET field values for LoadRun.Fill. TryRead picks a reader by the
 * field's type; arrays, lists and records call TryRead again for their contents, with a context
 * whose path grows by an index or member name. A reader that returns false has already recorded at
 * least one problem, and its result must then not be used, since it may be half built. Asset names
 * resolve against the run's ByName, other objects through the loader's ResolveObject.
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
        /// The order of the tests matters: strings, arrays, lists and data assets are classes too,
        /// so they must be caught before the record and object-reference cases near the end.
        /// Nullability is passed separately because a Type cannot tell string from string?.
        /// </summary>
        public static bool TryRead(JsonElement value, Type type, NullabilityInfo nullability, ValueContext context, out object? result)
        {
            result = null;
            if (value.ValueKind == JsonValueKind.Null)
            {
                // Null is accepted only for a reference type annotated as nullable. Code compiled
                // without annotations reports an unknown state, so null is refused there, as it is
                // for value types.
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
                if (value.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                    return context.Fail($"expected true or false, found {Found(value)}");
                result = value.GetBoolean();
                return true;
            }
            if (type == typeof(string))
            {
                if (value.ValueKind != JsonValueKind.String)
                    return context.Fail($"expected a string, found {Found(value)}");
                result = value.GetString();
                return true;
            }
            if (type.IsEnum)
                return ReadEnum(value, type, context, out result);
            if (type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4))
                return ReadVector(value, type, context, out result);
            if (type.IsArray)
                return ReadArray(value, type, nullability.ElementType!, context, out result);
            // The item type's own annotation goes along, so a List<string?> may hold null while a
            // List<string> may not.
            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
                return ReadList(value, type, nullability.GenericTypeArguments[0], context, out result);
            if (typeof(DataAsset).IsAssignableFrom(type))
                return ReadAssetReference(value, type, context, out result);
            // A class is read inline, field by field, only when it is itself marked Serializable
            // and lies outside the System namespaces, since framework classes can carry that mark
            // too. Other classes go on to be looked up by name.
            if (type.IsClass && type.IsDefined(typeof(SerializableAttribute), false) && type.Namespace?.StartsWith("System", StringComparison.Ordinal) != true)
                return ReadRecord(value, type, context, out result);
            if (type.IsClass || type.IsInterface)
                return ReadObjectReference(value, type, context, out result);
            // Reached by value types without a case of their own, such as long or a nullable int.
            return context.Fail($"fields of type {type.Name} cannot be read from data files");
        }

        private static bool ReadNumber(JsonElement value, Type type, ValueContext context, out object? result)
        {
            result = null;
            if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out var d))
                return context.Fail($"expected a number, found {Found(value)}");
            if (type == typeof(float))
            {
                // Narrowing can overflow to infinity: 1e39 is a valid double but lies beyond
                // float's limit of about 3.4e38, so it is refused rather than stored.
                var f = (float)d;
                if (!float.IsFinite(f))
                    return context.Fail($"{value.GetRawText()} is out of range");
                result = f;
            }
            else
            {
                if (!double.IsFinite(d))
                    return context.Fail($"{value.GetRawText()} is out of range");
                result = d;
            }
            return true;
        }

        private static bool ReadInt(JsonElement value, ValueContext context, out object? result)
        {
            result = null;
            if (value.ValueKind == JsonValueKind.Number)
            {
                // Fails for fractions and for values outside 32 bits, so 2.5 and 3000000000 are
                // both refused.
                if (!value.TryGetInt32(out var i))
                    return context.Fail($"expected a whole number, found {value.GetRawText()}");
                result = i;
                return true;
            }
            var layers = context.Run.Loader.LayerByName;
            // The field's type alone cannot show that an int is a mask, so any int field takes
            // layer names once the loader has a LayerByName function.
            if (value.ValueKind == JsonValueKind.Array && layers != null)
                return ReadLayerMask(value, layers, context, out result);
            return context.Fail(layers != null ? $"expected a whole number or an array of layer names, found {Found(value)}" : $"expected a whole number, found {Found(value)}");
        }

        private static bool ReadLayerMask(JsonElement value, Func<string, int> layers, ValueContext context, out object? result)
        {
            result = null;
            // Names on layers 0 and 3 give 1 | 8 = 9, and an empty array gives 0. A bad item is
            // reported and skipped so that the rest are still checked.
            var mask = 0;
            var ok = true;
            var index = 0;
            foreach (var item in value.EnumerateArray())
            {
                var at = context.At(index++);
                if (item.ValueKind != JsonValueKind.String)
                {
                    ok = at.Fail($"expected a layer name, found {Found(item)}");
                    continue;
                }
                var layer = layers(item.GetString()!);
                // The range must be checked before the shift: C# uses only the low five bits of
                // the count, so -1 would otherwise set bit 31 and 32 would set bit 0.
                if (layer is < 0 or > 31)
                {
                    ok = at.Fail($"unknown layer \"{item.GetString()}\"");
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
                // The exact name is checked first because Enum.Parse alone would also accept
                // digits and comma-separated lists, such as "2" or "A, B".
                if (Array.IndexOf(names, text) < 0)
                    return context.Fail($"unknown {type.Name} \"{text}\" (one of: {string.Join(", ", names)})");
                result = Enum.Parse(type, text);
                return true;
            }
            // A number must equal a declared member; a combination of flags with no name of its
            // own is refused.
            if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var number) && Enum.IsDefined(type, number))
            {
                result = Enum.ToObject(type, number);
                return true;
            }
            return context.Fail($"expected one of {string.Join(", ", names)}, found {Found(value)}");
        }

        private static bool ReadVector(JsonElement value, Type type, ValueContext context, out object? result)
        {
            result = null;
            var size = type == typeof(Vector2) ? 2 : type == typeof(Vector3) ? 3 : 4;
            Span<float> parts = stackalloc float[4];
            // The exact length also keeps the index below inside the four-float buffer.
            if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != size)
                return context.Fail($"expected an array of {size} numbers, found {Found(value)}");
            var i = 0;
            foreach (var item in value.EnumerateArray())
            {
                // The cast comes before the finite test so that a component too large for a float
                // is refused. Reading stops at the first bad component, so one vector gives at
                // most one problem.
                if (item.ValueKind != JsonValueKind.Number || !float.IsFinite((float)item.GetDouble()))
                    return context.At(i).Fail($"expected a number, found {Found(item)}");
                parts[i++] = (float)item.GetDouble();
            }
            result = size switch
            {
                2 => new Vector2(parts[0], parts[1]),
                3 => new Vector3(parts[0], parts[1], parts[2]),
                _ => (object)new Vector4(parts[0], parts[1], parts[2], parts[3]),
            };
            return true;
        }

        private static bool ReadArray(JsonElement value, Type type, NullabilityInfo element, ValueContext context, out object? result)
        {
            result = null;
            if (value.ValueKind != JsonValueKind.Array)
                return context.Fail($"expected an array, found {Found(value)}");
            // The array has its full length from the start, so a failed item leaves the element
            // type's default in its place while the loop goes on to report the others.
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
                return context.Fail($"expected an array, found {Found(value)}");
            var itemType = type.GetGenericArguments()[0];
            // The int argument selects the capacity constructor, so the list starts empty and
            // grows by Add.
            var list = (IList)Activator.CreateInstance(type, value.GetArrayLength())!;
            var ok = true;
            var i = 0;
            foreach (var item in value.EnumerateArray())
            {
                // The index advances even when an item fails, so later paths still give the place
                // in the file although the list itself is shorter.
                if (TryRead(item, itemType, element, context.At(i++), out var read))
                    list.Add(read);
                else
                    ok = false;
            }
            result = list;
            return ok;
        }

        private static bool ReadAssetReference(JsonElement value, Type type, ValueContext context, out object? result)
        {
            result = null;
            if (value.ValueKind != JsonValueKind.String)
                return context.Fail($"expected the name of a {type.Name}, found {Found(value)}");
            var name = value.GetString()!;
            // The asset found may not be filled yet. Only the instance is stored, so entries may
            // refer forward, to each other or to themselves.
            if (!context.Run.ByName.TryGetValue(name, out var asset))
                return context.Fail($"unknown asset \"{name}\"");
            if (!type.IsInstanceOfType(asset))
                return context.Fail($"\"{name}\" is a {asset.GetType().Name}, not a {type.Name}");
            result = asset;
            return true;
        }

        private static bool ReadObjectReference(JsonElement value, Type type, ValueContext context, out object? result)
        {
            result = null;
            if (value.ValueKind != JsonValueKind.String)
                return context.Fail($"expected the name of a {type.Name}, found {Found(value)}");
            var name = value.GetString()!;
            // With no resolver set, every name ends as unknown. The type test keeps an object of
            // the wrong type from reaching SetValue, which would throw.
            var resolved = context.Run.Loader.ResolveObject?.Invoke(type, name);
            if (resolved == null || !type.IsInstanceOfType(resolved))
                return context.Fail($"unknown {type.Name} \"{name}\"");
            result = resolved;
            return true;
        }

        private static bool ReadRecord(JsonElement value, Type type, ValueContext context, out object? result)
        {
            result = null;
            if (value.ValueKind != JsonValueKind.Object)
                return context.Fail($"expected an object, found {Found(value)}");
            // Each JSON object makes a new instance, so records, unlike assets, are not shared
            // between the fields that hold them.
            var record = Activator.CreateInstance(type, nonPublic: true)!;
            var ok = true;
            var fields = new List<FieldInfo>();
            foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
                if (IsDesignerField(field))
                    fields.Add(field);
            var nullability = new NullabilityInfoContext();
            foreach (var field in fields)
            {
                var member = context.Member(field.Name);
                // The rules match those of Fill: each designer field must be present and no other
                // property may be. Problems only ever turn ok to false, and the loops run on to
                // report the rest.
                if (!value.TryGetProperty(field.Name, out var item))
                    ok = member.Fail("missing");
                else if (TryRead(item, field.FieldType, nullability.Create(field), member, out var read))
                    field.SetValue(record, read);
                else
                    ok = false;
            }
            foreach (var property in value.EnumerateObject())
                if (!fields.Exists(f => f.Name == property.Name))
                    ok = context.Member(property.Name).Fail("unknown field");
            result = record;
            return ok;
        }

        private static string Describe(Type type) => type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) ? "a list" : $"a {type.Name}";

        /// <summary>
        /// TryRead stops a null before any reader runs, but vectors and layer masks look at their
        /// items directly, so a null inside one of those arrays is described as "nothing".
        /// </summary>
        private static string Found(JsonElement value) => value.ValueKind switch
        {
            JsonValueKind.String => $"the string \"{value.GetString()}\"",
            JsonValueKind.Number => $"the number {value.GetRawText()}",
            JsonValueKind.Array => "an array",
            JsonValueKind.Object => "an object",
            JsonValueKind.True or JsonValueKind.False => value.GetRawText(),
            _ => "nothing",
        };
    }
}
