using Brambleton.Engine;

namespace Tolmar.Extensions;

public static class ComponentExtension
{
    /// <summary>The public instance fields of the type, then those of its base types.</summary>
    public static List<System.Reflection.FieldInfo> GetAllFields(this Type? type)
    {
        var fields = new List<System.Reflection.FieldInfo>();
        for (Type? t = type; t is not null; t = t.BaseType)
        {
            fields.AddRange(t.GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.DeclaredOnly));
        }

        return fields;
    }

    /// <summary>Adds a component of the original's type to <paramref name="destination"/> and copies every public field.</summary>
    public static T CopyComponent<T>(this T original, GameObject destination)
        where T : Component
    {
        Type type = original.GetType();
        var copy = (T)destination.AddComponent(type);
        foreach (System.Reflection.FieldInfo field in type.GetAllFields())
        {
            if (!field.IsInitOnly && !field.IsLiteral)
            {
                field.SetValue(copy, field.GetValue(original));
            }
        }

        return copy;
    }
}
