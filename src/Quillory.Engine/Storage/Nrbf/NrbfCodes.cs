namespace Quillory.Engine.Storage.Nrbf;

/// <summary>The record, member and primitive codes of the binary object stream that the writers use.</summary>
public static class NrbfCodes
{
    // Record kinds.
    public const byte kHeader = 0;
    public const byte kClassWithId = 1;
    public const byte kSystemClassWithMembersAndTypes = 4;
    public const byte kClassWithMembersAndTypes = 5;
    public const byte kObjectString = 6;
    public const byte kBinaryArray = 7;
    public const byte kMemberReference = 9;
    public const byte kObjectNull = 10;
    public const byte kMessageEnd = 11;
    public const byte kLibrary = 12;
    public const byte kObjectNullMultiple256 = 13;
    public const byte kObjectNullMultiple = 14;
    public const byte kArraySinglePrimitive = 15;

    // Member kinds in a class record's type list.
    public const byte kTypePrimitive = 0;
    public const byte kTypeString = 1;
    public const byte kTypeSystemClass = 3;
    public const byte kTypeClass = 4;
    public const byte kTypePrimitiveArray = 7;

    // The primitive codes of a boolean and a 32-bit integer (see PrimitiveCode).
    public const byte kPrimitiveBoolean = 1;
    public const byte kPrimitiveInt32 = 8;

    // Array shape of a binary array record.
    public const byte kArraySingle = 0;

    /// <summary>The platform library that holds the generic list type.</summary>
    public const string kPlatformLibrary = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";

    /// <summary>The primitive code of a CLR primitive type, or 0 when the type is not one the stream carries inline.</summary>
    public static byte PrimitiveCode(Type t)
    {
        if (t == typeof(bool)) return 1;
        if (t == typeof(byte)) return 2;
        if (t == typeof(double)) return 6;
        if (t == typeof(short)) return 7;
        if (t == typeof(int)) return 8;
        if (t == typeof(long)) return 9;
        if (t == typeof(sbyte)) return 10;
        if (t == typeof(float)) return 11;
        if (t == typeof(ushort)) return 14;
        if (t == typeof(uint)) return 15;
        if (t == typeof(ulong)) return 16;
        return 0;
    }

    /// <summary>Writes one primitive value of a type that <see cref="PrimitiveCode"/> accepts.</summary>
    public static void WritePrimitive(BinaryWriter w, object value)
    {
        switch (value)
        {
            case bool v: w.Write(v); break;
            case byte v: w.Write(v); break;
            case double v: w.Write(v); break;
            case short v: w.Write(v); break;
            case int v: w.Write(v); break;
            case long v: w.Write(v); break;
            case sbyte v: w.Write(v); break;
            case float v: w.Write(v); break;
            case ushort v: w.Write(v); break;
            case uint v: w.Write(v); break;
            case ulong v: w.Write(v); break;
            default: throw new ArgumentException($"{value.GetType()} is not a stream primitive");
        }
    }
}
