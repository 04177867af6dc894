/*
 * Finds by reflection the static fields of the game and platform assemblies that can be
 * reassigned, and runs one theory case per field. Each case resets the statics, notes the fresh
 * value, writes a different one, resets again and expects the fresh value back. Fields named in
 * Kept pass without being touched. The cases write process-wide state, so they belong to the
 * GameStatics collection.
 */
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;
using Velmora.Platform.Engine;

namespace Velmora.Tests.Support;

/// <summary>
/// <see cref="GameStatics.Reset"/> is the one list of process-wide state the tests start from:
/// a static the game adds and the list forgets would let tests pass or fail by their order.
/// </summary>
[Collection(GameStatics.Name)]
public class GameStaticsTests
{
    // Statics that may outlive a test on purpose, each with its reason.
    private static readonly HashSet<string> Kept =
    [
        "Velmora.Generation.Cars.CarModels.wheel",            // a mesh built once and shared, like every generated mesh
        "Velmora.Generation.Cars.CarModels.flame",
        "Velmora.Platform.Engine.Mesh.nextId",                // ids only need to be unique in the process
        "Velmora.Platform.Engine.ServiceSlots.count",         // each service type's slot: set back, two types would share one
        "Velmora.Platform.Engine.UI.Canvas.nextId",
        "Velmora.Platform.Engine.UI.RenderTexture.nextId",
        "Velmora.Platform.Engine.UI.Sprite.nextId",
    ];

    public static TheoryData<string> MutableStatics()
    {
        var data = new TheoryData<string>();
        foreach (var asm in new[] { typeof(Program).Assembly, typeof(World).Assembly })
        {
            foreach (var type in asm.GetTypes().Where(t => !t.IsDefined(typeof(CompilerGeneratedAttribute)) && !t.IsGenericTypeDefinition))
            {
                foreach (var f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    // Takes hand-written fields that are neither readonly nor const, or, since &&
                    // binds first, the backing fields of settable auto-properties.
                    if (!f.IsInitOnly && !f.IsLiteral && !f.IsDefined(typeof(CompilerGeneratedAttribute)) || IsAutoPropertyWithSetter(f))
                    {
                        // Type and field travel as one string split at the bar, such as
                        // "Velmora.Platform.Engine.Mesh|nextId".
                        data.Add(type.FullName + "|" + f.Name);
                    }
                }
            }
        }
        return data;
    }

    /// <summary>
    /// A get-only auto-property has a readonly backing field, so the IsInitOnly test leaves it out.
    /// </summary>
    private static bool IsAutoPropertyWithSetter(FieldInfo f) =>
        f.IsDefined(typeof(CompilerGeneratedAttribute)) && !f.IsInitOnly && f.Name.EndsWith(">k__BackingField", StringComparison.Ordinal);

    [Theory]
    [MemberData(nameof(MutableStatics))]
    public void Reset_brings_every_mutable_static_back(string id)
    {
        var (typeName, fieldName) = (id.Split('|')[0], id.Split('|')[1]);
        var type = typeof(Program).Assembly.GetType(typeName) ?? typeof(World).Assembly.GetType(typeName)!;
        var field = type.GetField(fieldName, BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic)!;
        // Turns "<instance>k__BackingField" into "instance", the form that Kept and the failure
        // message use.
        string shown = typeName + "." + fieldName.Replace("<", "").Replace(">k__BackingField", "");
        if (Kept.Contains(shown))
        {
            return;
        }

        // Other tests may have left values behind, so the baseline is read only after a reset.
        GameStatics.Reset();
        object? fresh = field.GetValue(null);
        field.SetValue(null, Other(field.FieldType, fresh));
        GameStatics.Reset();

        Assert.True(Equals(fresh, field.GetValue(null)), $"{shown} is not reset by GameStatics.Reset");
    }

    /// <summary>
    /// Gives a value that differs from the one passed in; an equal one would let the case pass even
    /// if Reset skipped the field.
    /// </summary>
    private static object? Other(Type type, object? value)
    {
        if (type == typeof(bool))
        {
            return !(bool)value!;
        }
        // An enum with no second value falls through to the exception for value types.
        if (type.IsEnum)
        {
            var values = Enum.GetValues(type);
            foreach (var v in values)
            {
                if (!v.Equals(value))
                {
                    return v;
                }
            }
        }
        if (type.IsPrimitive)
        {
            // Adds one by way of double, so 0f becomes 1f and 4 becomes 5.
            return Convert.ChangeType(Convert.ToDouble(value, System.Globalization.CultureInfo.InvariantCulture) + 1, type, System.Globalization.CultureInfo.InvariantCulture);
        }
        if (type.IsValueType)
        {
            throw new InvalidOperationException($"no other value for {type}");
        }
        if (value is not null)
        {
            return null;
        }
        // A null delegate field gets a compiled lambda that ignores its arguments and returns the
        // default.
        if (type.IsSubclassOf(typeof(Delegate)))
        {
            var invoke = type.GetMethod("Invoke")!;
            var parameters = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType)).ToArray();
            return Expression.Lambda(type, Expression.Default(invoke.ReturnType), parameters).Compile();
        }
        // Skips the constructor, so no arguments are needed and no constructor code runs.
        return RuntimeHelpers.GetUninitializedObject(type);
    }
}
