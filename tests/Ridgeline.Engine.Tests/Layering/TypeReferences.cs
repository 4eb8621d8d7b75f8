/*
 * Collects the types that a compiled type refers to, by reflection and by walking the IL of its
 * methods. Of gathers the base type, interfaces, fields and methods, and ScanMethod goes through
 * parameters, locals and instructions. Tokens found in the IL go to AddMember, which resolves
 * them, and everything ends in Add, which reduces a type to plain definitions in one shared set.
 * The walk depends on knowing the exact length of each instruction, taken from the opcode table
 * built once at start.
 */
using System.Reflection;
using System.Reflection.Emit;

namespace Ridgeline.Engine.Tests.Layering;

/// <summary>
/// Every type a compiled type uses: its signatures, fields, locals and the tokens inside its method
/// bodies, so a reference written only inside a method (a qualified name, a static call) counts too.
/// </summary>
internal static class TypeReferences
{
    /// <summary>
    /// DeclaredOnly leaves inherited members to the type that declares them, so a base type's uses
    /// are not blamed on its subclasses.
    /// </summary>
    private const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
    private static readonly Dictionary<short, OpCode> OpCodesByValue = LoadOpCodes();

    public static HashSet<Type> Of(Type type)
    {
        var found = new HashSet<Type>();
        Add(found, type.BaseType);
        foreach (var i in type.GetInterfaces())
            Add(found, i);
        foreach (var f in type.GetFields(All))
            Add(found, f.FieldType);
        foreach (var m in type.GetMethods(All))
        {
            Add(found, m.ReturnType);
            ScanMethod(found, m);
        }
        // Field initialisers are compiled into constructors, and the static flag brings in the
        // type initialiser, so their uses are found here.
        foreach (var c in type.GetConstructors(All))
            ScanMethod(found, c);
        return found;
    }

    private static void ScanMethod(HashSet<Type> found, MethodBase method)
    {
        foreach (var p in method.GetParameters())
            Add(found, p.ParameterType);
        // Null for methods without IL, such as abstract ones; their signature has been recorded by
        // then.
        var body = method.GetMethodBody();
        if (body == null)
            return;
        foreach (var local in body.LocalVariables)
            Add(found, local.LocalType);
        var il = body.GetILAsByteArray();
        if (il == null)
            return;
        // Tokens inside generic code can stand for type parameters and need these arguments to
        // resolve. Constructors are not generic methods, so the guard also keeps
        // GetGenericArguments from being called on one, which would throw.
        var typeArgs = method.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        var at = 0;
        while (at < il.Length)
        {
            short value = il[at++];
            // 0xFE announces a two-byte opcode. FE 01 becomes (short)0xFE01, which is -511, the
            // same signed form that OpCode.Value uses as the key.
            if (value == 0xFE)
                value = (short)(0xFE00 | il[at++]);
            var op = OpCodesByValue[value];
            switch (op.OperandType)
            {
                case OperandType.InlineField:
                case OperandType.InlineMethod:
                case OperandType.InlineTok:
                case OperandType.InlineType:
                    AddMember(found, method.Module, BitConverter.ToInt32(il, at), typeArgs, methodArgs);
                    at += 4;
                    break;
                case OperandType.InlineSwitch:
                    // A switch holds a count and then that many four-byte offsets: three targets
                    // take 4 + 4 * 3 = 16 bytes.
                    at += 4 + 4 * BitConverter.ToInt32(il, at);
                    break;
                default:
                    at += OperandSize(op.OperandType);
                    break;
            }
        }
    }

    private static void AddMember(HashSet<Type> found, Module module, int token, Type[]? typeArgs, Type[]? methodArgs)
    {
        MemberInfo? member;
        try
        {
            member = module.ResolveMember(token, typeArgs, methodArgs);
        }
        catch (ArgumentException)
        {
            // A token that does not resolve adds nothing, and the walk goes on.
            return;
        }
        switch (member)
        {
            case Type t:
                Add(found, t);
                break;
            case FieldInfo f:
                Add(found, f.DeclaringType);
                Add(found, f.FieldType);
                break;
            case MethodInfo m:
                Add(found, m.DeclaringType);
                Add(found, m.ReturnType);
                foreach (var a in m.IsGenericMethod ? m.GetGenericArguments() : [])
                    Add(found, a);
                break;
            case ConstructorInfo c:
                Add(found, c.DeclaringType);
                break;
        }
    }

    /// <summary>
    /// Arrays, pointers and by-ref types are reduced to their element type, and List&lt;Top&gt;
    /// adds both Top and List&lt;&gt;. Null, as for a type without a base, and bare type parameters
    /// are ignored.
    /// </summary>
    private static void Add(HashSet<Type> found, Type? type)
    {
        if (type == null || type.IsGenericParameter)
            return;
        if (type.HasElementType)
        {
            Add(found, type.GetElementType());
            return;
        }
        if (type.IsGenericType && !type.IsGenericTypeDefinition)
        {
            foreach (var a in type.GetGenericArguments())
                Add(found, a);
            type = type.GetGenericTypeDefinition();
        }
        found.Add(type);
    }

    /// <summary>
    /// One wrong size would make the walk read operands as opcodes. The four-byte default covers
    /// tokens, int, float and long branches; a switch is measured by the caller.
    /// </summary>
    private static int OperandSize(OperandType type) => type switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        _ => 4,
    };

    private static Dictionary<short, OpCode> LoadOpCodes()
    {
        var map = new Dictionary<short, OpCode>();
        foreach (var f in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
            if (f.GetValue(null) is OpCode op)
                map[op.Value] = op;
        return map;
    }
}
