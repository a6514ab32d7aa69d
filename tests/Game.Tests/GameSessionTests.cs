using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace PimboJigsaw.Game.Tests;

/// <summary>
/// A new run starts from fresh shared state: every mutable static of the game is put back by
/// GameSession's reset list. (The game itself keeps the list by hand; only this test looks by
/// reflection, to catch a static that was added without its reset.)
/// </summary>
public class GameSessionTests
{
    private static IEnumerable<FieldInfo> MutableStatics() =>
        typeof(GameSession).Assembly.GetTypes()
            .Where(t => !t.IsDefined(typeof(CompilerGeneratedAttribute)) && !t.Name.Contains('<'))
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            // Read-only statics are tables and shapes the game never writes.
            .Where(f => !f.IsLiteral && !f.IsInitOnly)
            // Lambdas cached by the compiler are not state.
            .Where(f => !f.Name.StartsWith("<>", StringComparison.Ordinal));

    /// <summary>A value unlike the fresh one, of the field's type.</summary>
    private static object? Other(Type t, object? fresh)
    {
        // A reference that starts set is changed by clearing it.
        if (fresh != null && !t.IsValueType && t != typeof(string)) return null;
        var type = Nullable.GetUnderlyingType(t) ?? t;
        if (type == typeof(bool)) return !(bool)(fresh ?? false);
        if (type == typeof(int)) return (int)(fresh ?? 0) + 7;
        if (type == typeof(float)) return (float)(fresh ?? 0f) + 7f;
        if (type == typeof(double)) return (double)(fresh ?? 0d) + 7d;
        if (type == typeof(string)) return (string?)fresh + "-changed";
        if (type.IsEnum) return Enum.ToObject(type, Convert.ToInt64(fresh ?? 0, System.Globalization.CultureInfo.InvariantCulture) + 1);
        if (type.IsArray) return Array.CreateInstance(type.GetElementType()!, 3);
        if (typeof(Delegate).IsAssignableFrom(type))
        {
            // A handler that does nothing, of the field's delegate type.
            var invoke = type.GetMethod("Invoke")!;
            var parameters = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType)).ToArray();
            return Expression.Lambda(type, Expression.Default(invoke.ReturnType), parameters).Compile();
        }
        if (type.IsAbstract || type.IsInterface) throw new InvalidOperationException($"no stand-in value for {type}");
        return RuntimeHelpers.GetUninitializedObject(type);
    }

    [Fact]
    public void TheResetListPutsBackEveryMutableStaticOfTheGame()
    {
        var fields = MutableStatics().ToArray();
        Assert.NotEmpty(fields);
        GameSession.ResetStatics();
        var fresh = fields.ToDictionary(f => f, f => f.GetValue(null));

        var missed = new List<string>();
        try
        {
            foreach (var f in fields) f.SetValue(null, Other(f.FieldType, fresh[f]));
            GameSession.ResetStatics();
            foreach (var f in fields)
            {
                if (!Equals(f.GetValue(null), fresh[f])) missed.Add($"{f.DeclaringType!.FullName}.{f.Name}");
            }
        }
        finally
        {
            GameSession.ResetStatics();
        }
        Assert.True(missed.Count == 0, "GameSession.ResetStatics does not reset: " + string.Join(", ", missed));
    }
}
