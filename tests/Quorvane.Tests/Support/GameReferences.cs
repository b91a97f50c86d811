using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace Quorvane.Tests.Support;

/// <summary>
/// What an assembly's compiled code touches of another assembly, read from its metadata and method bodies: the static
/// fields it stores to or takes the address of (stsfld, ldsflda), and the types it references.
/// </summary>
public static class GameReferences
{
    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    /// <summary>"Type.field in Writer.Method" (Writer the outermost type of the method) for every stsfld or ldsflda in <paramref name="assemblyPath"/> on a field declared in <paramref name="target"/>.</summary>
    public static IReadOnlyList<string> StaticFieldWrites(string assemblyPath, string target)
    {
        using var pe = new PEReader(File.OpenRead(assemblyPath));
        var reader = pe.GetMetadataReader();
        var found = new List<string>();
        foreach (var handle in reader.MethodDefinitions)
        {
            var method = reader.GetMethodDefinition(handle);
            if (method.RelativeVirtualAddress == 0) continue;
            var il = pe.GetMethodBody(method.RelativeVirtualAddress).GetILReader();
            while (il.RemainingBytes > 0)
            {
                var opCode = ReadOpCode(ref il);
                if (opCode != OpCodes.Stsfld && opCode != OpCodes.Ldsflda)
                {
                    Skip(ref il, opCode.OperandType);
                    continue;
                }
                if (FieldIn(reader, il.ReadInt32(), target) is { } field)
                {
                    found.Add($"{opCode.Name} {field} in {OuterTypeName(reader, method.GetDeclaringType())}.{reader.GetString(method.Name)}");
                }
            }
        }
        return found;
    }

    /// <summary>The full names of the types of <paramref name="target"/> that <paramref name="assemblyPath"/> references.</summary>
    public static IReadOnlyList<string> ReferencedTypes(string assemblyPath, string target)
    {
        using var pe = new PEReader(File.OpenRead(assemblyPath));
        var reader = pe.GetMetadataReader();
        return [.. reader.TypeReferences.Select(h => reader.GetTypeReference(h)).Where(t => IsIn(reader, t, target)).Select(t => FullName(reader, t)).Distinct().Order()];
    }

    // A lambda's or iterator's body is a method of a type the compiler nests in the one that wrote it; that one is named.
    private static string OuterTypeName(MetadataReader reader, TypeDefinitionHandle handle)
    {
        var type = reader.GetTypeDefinition(handle);
        while (!type.GetDeclaringType().IsNil) type = reader.GetTypeDefinition(type.GetDeclaringType());
        return reader.GetString(type.Name);
    }

    private static OpCode ReadOpCode(ref BlobReader il)
    {
        var first = il.ReadByte();
        short value = first == 0xFE ? unchecked((short)(0xFE00 | il.ReadByte())) : first;
        return OpCodesByValue.TryGetValue(value, out var opCode) ? opCode : throw new InvalidDataException($"Unknown IL opcode 0x{value:X}.");
    }

    private static void Skip(ref BlobReader il, OperandType operand)
    {
        switch (operand)
        {
            case OperandType.InlineNone: break;
            case OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar: il.Offset += 1; break;
            case OperandType.InlineVar: il.Offset += 2; break;
            case OperandType.InlineI8 or OperandType.InlineR: il.Offset += 8; break;
            case OperandType.InlineSwitch:
                var targets = il.ReadInt32();
                il.Offset += 4 * targets;
                break;
            default: il.Offset += 4; break;
        }
    }

    // A field of another assembly is a member reference whose parent type (or, for a generic instance, its definition) comes from there.
    private static string? FieldIn(MetadataReader reader, int token, string target)
    {
        var handle = MetadataTokens.EntityHandle(token);
        if (handle.Kind != HandleKind.MemberReference) return null;
        var member = reader.GetMemberReference((MemberReferenceHandle)handle);
        var parent = member.Parent;
        if (parent.Kind == HandleKind.TypeSpecification)
        {
            var blob = reader.GetBlobReader(reader.GetTypeSpecification((TypeSpecificationHandle)parent).Signature);
            if (blob.ReadSignatureHeader().RawValue != (byte)SignatureTypeCode.GenericTypeInstance) return null;
            blob.ReadByte();
            parent = blob.ReadTypeHandle();
        }
        if (parent.Kind != HandleKind.TypeReference) return null;
        var type = reader.GetTypeReference((TypeReferenceHandle)parent);
        return IsIn(reader, type, target) ? $"{FullName(reader, type)}.{reader.GetString(member.Name)}" : null;
    }

    private static bool IsIn(MetadataReader reader, TypeReference type, string target)
    {
        var scope = type.ResolutionScope;
        // A nested type's scope is the type it is nested in.
        while (scope.Kind == HandleKind.TypeReference) scope = reader.GetTypeReference((TypeReferenceHandle)scope).ResolutionScope;
        return scope.Kind == HandleKind.AssemblyReference
            && reader.GetString(reader.GetAssemblyReference((AssemblyReferenceHandle)scope).Name) == target;
    }

    private static string FullName(MetadataReader reader, TypeReference type) =>
        type.ResolutionScope.Kind == HandleKind.TypeReference
            ? FullName(reader, reader.GetTypeReference((TypeReferenceHandle)type.ResolutionScope)) + "+" + reader.GetString(type.Name)
            : reader.GetString(type.Namespace) + "." + reader.GetString(type.Name);
}
