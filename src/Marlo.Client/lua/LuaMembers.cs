/*
 * Turns member names into host functions stored on a LuaClassBinding. With resolves plain names
 * through Add and sees inherited members; WithListed resolves script surface entries through Bind
 * and sees only declared ones. Both end in Compile, Getter and Setter, which build expression
 * trees that read arguments with LuaStack's Get or Opt and return results with Push. Choose joins
 * overloads into one function using the acceptance tests that Compile makes. Reflection runs while
 * the binding is built, but Deferred delays each expression's compilation to its first call.
 */
using System.Linq.Expressions;
using System.Reflection;

namespace Marlo.Core;

/// <summary>
/// Adds members to a binding by name, finding them by reflection once, when the binding is built, and
/// compiling each into a host function at its first call; a call then costs what a hand-written lambda
/// costs. Compiling at first call matters: the bindings list thousands of members, scripts reach few of
/// them, and compiling them all at once held the first frame after the update for over two seconds on a
/// cold start. Overloads
/// of a method are told apart by argument count and kind. For the wide platform classes, whose members
/// scripts reach by the classes' own names, the names come from the script surface list.
/// </summary>
public static class LuaMembers
{
    private const BindingFlags Public = BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static;

    /// <summary>
    /// These are open generic methods, closed with MakeGenericMethod for each parameter or result
    /// type. GetMethod finds them by name alone, so a second public overload of Get, Opt, Is or
    /// Push on LuaStack would make the lookup ambiguous and stop this class from initializing.
    /// </summary>
    private static readonly MethodInfo s_get = typeof(LuaStack).GetMethod(nameof(LuaStack.Get))!;
    private static readonly MethodInfo s_opt = typeof(LuaStack).GetMethod(nameof(LuaStack.Opt))!;
    private static readonly MethodInfo s_is = typeof(LuaStack).GetMethod(nameof(LuaStack.Is))!;
    private static readonly MethodInfo s_push = typeof(LuaStack).GetMethod(nameof(LuaStack.Push))!;
    private static readonly PropertyInfo s_count = typeof(LuaStack).GetProperty(nameof(LuaStack.Count))!;

    /// <summary>Binds the named members of the binding's class; a name it does not have is a build error.</summary>
    public static TBinding With<TBinding>(this TBinding binding, params string[] names) where TBinding : LuaClassBinding
    {
        foreach (var name in names)
        {
            // Binding stops at the first unknown name; members bound before it stay on the
            // binding.
            if (!Add(binding, name))
            {
                throw new MissingMemberException(binding.Type.FullName, name);
            }
        }
        return binding;
    }

    /// <summary>
    /// Binds the members the script surface list names under the binding's script name, each as the list
    /// says (a property listed "r" gets no setter even when it has one), and its constructor when a
    /// "New constructor" line is listed. Members come from those the class declares itself; inherited ones
    /// come from the base binding. Members the list does not name stay unbound: this is how the platform
    /// kinds keep a new public member of theirs away from scripts. A class the list lacks, or a listed
    /// member the class lacks or offers otherwise, is a build error naming the list's line.
    /// </summary>
    public static TBinding WithListed<TBinding>(this TBinding binding, ScriptSurface? surface = null) where TBinding : LuaClassBinding
    {
        surface ??= ScriptSurface.Listed;
        var listed = surface.Find(binding.LuaName) ?? throw new MissingMemberException(
            $"{ScriptSurface.FileName} lists no class {binding.LuaName} ({binding.Type.FullName}): add its class line and a line for each member scripts may reach");
        foreach (var member in listed.Members)
        {
            // Bind returns the fault as the end of a sentence, which is put after the list's line
            // and the class name here. New fault texts should read on from a type name.
            if (Bind(binding, member) is { } fault)
            {
                throw new MissingMemberException($"{ScriptSurface.FileName} {member}: {binding.Type.FullName} {fault}");
            }
        }
        return binding;
    }

    /// <summary>
    /// Gathers the public constructors whose parameters can all cross and stores them as one
    /// function. When there are none, Constructor is left as it was, which Bind uses to detect a
    /// listed constructor that scripts cannot call.
    /// </summary>
    public static TBinding WithConstructor<TBinding>(this TBinding binding) where TBinding : LuaClassBinding
    {
        var type = binding.Type;
        var overloads = type.GetConstructors().Where(Crosses).Select(c => (MethodBase)c).ToList();
        // Reflection lists no constructor for a struct's implicit default value, so a null entry
        // stands for it and is turned into DefaultValue below. It comes first and accepts only a
        // call without arguments.
        if (type.IsValueType)
        {
            overloads.Insert(0, null!);
        }
        if (overloads.Count > 0)
        {
            binding.Constructor = Choose(overloads.Select(c => c == null ? DefaultValue(type) : Compile(c, type)).ToList());
        }
        return binding;
    }

    /// <summary>Binds one listed member as listed; what is wrong with the line, or null.</summary>
    private static string? Bind(LuaClassBinding binding, ScriptSurfaceMember member)
    {
        var type = binding.Type;
        var name = member.Name;
        // DeclaredOnly keeps a derived kind from binding its base's members again, and the static
        // or instance flag makes the list's own scope decide which member is found.
        var flags = BindingFlags.Public | BindingFlags.DeclaredOnly | (member.IsStatic ? BindingFlags.Static : BindingFlags.Instance);
        switch (member.Kind)
        {
            case "constructor":
                binding.WithConstructor();
                return binding.Constructor == null ? "has no public constructor scripts can call" : null;
            case "method":
                var target = member.IsStatic ? binding.StaticMethods : binding.Methods;
                // A function already in the table wins, so hand-made members must be added before
                // WithListed runs.
                if (target.ContainsKey(name))
                {
                    // Made by hand beside the listed ones (an enumeration's IntToEnum).
                    return null;
                }
                var methods = type.GetMethods(flags).Where(m => m.Name == name && Crosses(m)).ToList();
                if (methods.Count == 0)
                {
                    return $"declares no public {Scope(member)}method {name} scripts can call";
                }
                var ordered = Specific(methods).ToList();
                target[name] = Choose(ordered.Select(m => Compile(m, type)).ToList(), ordered);
                return null;
            case "property":
                // Indexers are passed over because their accessors take arguments, which Getter
                // and Setter do not supply.
                var property = type.GetProperties(flags).FirstOrDefault(p => p.Name == name && p.GetIndexParameters().Length == 0);
                if (property == null || !Crosses(property.PropertyType))
                {
                    return $"declares no public {Scope(member)}property {name} scripts can hold";
                }
                if (member.Reads && property.GetMethod is not { IsPublic: true })
                {
                    return $"has no public getter for {name}";
                }
                // An instance property of a struct cannot be set: Self yields a copy of the
                // struct, so the assignment would change the copy and be lost. The field case
                // below refuses it for the same reason.
                if (member.Writes && (property.SetMethod is not { IsPublic: true } || (type.IsValueType && !member.IsStatic)))
                {
                    return $"has no public setter for {name} that scripts can call";
                }
                BindValue(binding, member, property, property.PropertyType, isField: false);
                return null;
            case "field":
                var field = type.GetField(name, flags);
                // Constants are refused here because they have no storage to read through a
                // getter; the list must name them with the "constant" kind.
                if (field == null || field.IsLiteral || !Crosses(field.FieldType))
                {
                    return $"declares no public {Scope(member)}field {name} scripts can hold";
                }
                if (member.Writes && (field.IsInitOnly || (type.IsValueType && !member.IsStatic)))
                {
                    return $"has no writable field {name}";
                }
                BindValue(binding, member, field, field.FieldType, isField: true);
                return null;
            case "constant":
                var constant = type.GetField(name, BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly);
                if (constant is not { IsLiteral: true })
                {
                    return $"declares no public constant {name}";
                }
                binding.Constants[name] = constant.GetRawConstantValue()!;
                return null;
            case "value":
                // The exact name check comes before Enum.Parse, which would also accept a number
                // written as text.
                if (!type.IsEnum || !Enum.GetNames(type).Contains(name, StringComparer.Ordinal))
                {
                    return $"has no enumeration value {name}";
                }
                // Stored as a long, whatever the enumeration's underlying type; a value above
                // long.MaxValue throws OverflowException while the binding is built.
                binding.Constants[name] = Convert.ToInt64(Enum.Parse(type, name), System.Globalization.CultureInfo.InvariantCulture);
                return null;
            default:
                return $"cannot bind a {member.Kind}";
        }
    }

    private static string Scope(ScriptSurfaceMember member) => member.IsStatic ? "static " : string.Empty;

    private static void BindValue(LuaClassBinding binding, ScriptSurfaceMember member, MemberInfo info, Type valueType, bool isField)
    {
        var name = member.Name;
        // Records the value's type and whether it is a field, even for a member bound in one
        // direction only.
        binding.Values[name] = (valueType, isField);
        if (member.Reads)
        {
            (member.IsStatic ? binding.StaticGetters : binding.Getters)[name] = Getter(binding.Type, info, member.IsStatic);
        }
        if (member.Writes)
        {
            (member.IsStatic ? binding.StaticSetters : binding.Setters)[name] = Setter(binding.Type, info, member.IsStatic);
        }
    }

    /// <summary>
    /// Binds whatever the class offers under the name and tells whether anything was bound. A
    /// property is tried before a field, and methods are looked up in either case. FlattenHierarchy
    /// is needed to find public static members inherited from base classes.
    /// </summary>
    private static bool Add(LuaClassBinding binding, string name)
    {
        var type = binding.Type;
        var flags = Public | BindingFlags.FlattenHierarchy;
        var added = false;
        var property = type.GetProperties(flags).FirstOrDefault(p => p.Name == name && p.GetIndexParameters().Length == 0);
        var field = type.GetField(name, flags);
        if (property != null && Crosses(property.PropertyType))
        {
            // Either accessor may be missing, so the scope is taken from whichever exists.
            var isStatic = (property.GetMethod ?? property.SetMethod)!.IsStatic;
            binding.Values[name] = (property.PropertyType, false);
            if (property.GetMethod is { IsPublic: true } getter)
            {
                (isStatic ? binding.StaticGetters : binding.Getters)[name] = Getter(type, property, getter.IsStatic);
            }
            // The setter is left out without an error for a struct's instance property, since it
            // would write to a copy; Bind reports the same case as a fault.
            if (property.SetMethod is { IsPublic: true } && !(type.IsValueType && !isStatic))
            {
                (isStatic ? binding.StaticSetters : binding.Setters)[name] = Setter(type, property, isStatic);
            }
            added = true;
        }
        else if (field != null && Crosses(field.FieldType))
        {
            if (field.IsLiteral)
            {
                binding.Constants[name] = field.GetRawConstantValue()!;
            }
            else
            {
                binding.Values[name] = (field.FieldType, true);
                (field.IsStatic ? binding.StaticGetters : binding.Getters)[name] = Getter(type, field, field.IsStatic);
                if (!field.IsInitOnly && !(type.IsValueType && !field.IsStatic))
                {
                    (field.IsStatic ? binding.StaticSetters : binding.Setters)[name] = Setter(type, field, field.IsStatic);
                }
            }
            added = true;
        }
        var methods = type.GetMethods(flags).Where(m => m.Name == name && Crosses(m)).ToList();
        // Static and instance overloads of one name go into separate tables, because self takes
        // the first stack position in one group and not in the other.
        foreach (var group in methods.GroupBy(m => m.IsStatic))
        {
            var ordered = Specific(group).ToList();
            var function = Choose(ordered.Select(m => Compile(m, type)).ToList(), ordered);
            (group.Key ? binding.StaticMethods : binding.Methods)[name] = function;
            added = true;
        }
        return added;
    }

    /// <summary>Overloads most particular first, so an "object" parameter is the last resort.</summary>
    private static IEnumerable<MethodBase> Specific(IEnumerable<MethodBase> overloads) =>
        overloads.OrderBy(m => m.GetParameters().Count(p => p.ParameterType == typeof(object)))
            .ThenByDescending(m => m.GetParameters().Length);

    private static HostFunction Choose(List<(HostFunction Function, Func<LuaStack, bool> Accepts)> overloads) =>
        Choose(overloads, null);

    /// <summary>
    /// Makes one function of several overloads, whose order is the order in which they are offered
    /// to FirstMatch. With methods given, a call that fits none of them fails with a message
    /// listing the accepted forms; constructors come without methods and keep FirstMatch's own
    /// error.
    /// </summary>
    private static HostFunction Choose(List<(HostFunction Function, Func<LuaStack, bool> Accepts)> overloads, IReadOnlyList<MethodBase>? methods)
    {
        // A lone overload skips its acceptance test, so a wrong argument is reported by the
        // conversion of that argument itself.
        if (overloads.Count == 1)
        {
            return overloads[0].Function;
        }
        var choose = HostFunctions.FirstMatch(overloads.Select(o => (o.Accepts, o.Function)).ToArray());
        if (methods == null)
        {
            return choose;
        }
        // None fits: say what each one takes, beside what came.
        var offset = methods[0].IsStatic || methods[0] is ConstructorInfo ? 1 : 2;
        var forms = string.Join(" or ", methods.Select(m => "(" + string.Join(", ", m.GetParameters().Select(p => LuaValues.TypeName(p.ParameterType) + " " + p.Name)) + ")"));
        HostFunction reporting = s =>
        {
            try
            {
                return choose(s);
            }
            catch (LuaArgumentException e) when (e.Index == 0)
            {
                // Lists the script's arguments without self. An instance call with three stack
                // values gives Range(2, 2), so positions 2 and 3; with no values at all, Math.Max
                // keeps the count at 0, since Range throws on a negative one.
                var got = Enumerable.Range(offset, Math.Max(0, s.Count - offset + 1)).Select(i => LuaValues.Describe(s.State, i));
                throw new LuaArgumentException($"no overload takes ({string.Join(", ", got)}); it takes {forms}");
            }
        };
        // The reference reads the overloads' signatures through the function scripts are given.
        return ScriptSignatures.Combine(reporting, overloads.Select(o => o.Function));
    }

    /// <summary>
    /// Pushes default(T) for a struct and accepts only an empty argument list, so it does not take
    /// calls meant for a constructor with parameters.
    /// </summary>
    private static (HostFunction, Func<LuaStack, bool>) DefaultValue(Type type)
    {
        var stack = Expression.Parameter(typeof(LuaStack), "s");
        var body = Expression.Call(stack, s_push.MakeGenericMethod(type), Expression.Default(type));
        var accepts = Expression.Equal(Expression.Property(stack, s_count), Expression.Constant(0));
        var function = ScriptSignatures.Declare(Deferred(Expression.Lambda<HostFunction>(body, stack)), ScriptSignature.Of(type));
        return (function, Deferred(Expression.Lambda<Func<LuaStack, bool>>(accepts, stack)));
    }

    /// <summary>A host function that compiles its expression when first called (calls come on one thread).</summary>
    private static HostFunction Deferred(Expression<HostFunction> lambda)
    {
        // Each host function keeps its compiled delegate in this captured variable. There is no
        // lock, so it relies on calls staying on one thread.
        HostFunction? compiled = null;
        return s => (compiled ??= lambda.Compile())(s);
    }

    /// <summary>
    /// Acceptance tests are deferred as well; that of a member without overloads is never compiled,
    /// because Choose does not use it.
    /// </summary>
    private static Func<LuaStack, bool> Deferred(Expression<Func<LuaStack, bool>> lambda)
    {
        Func<LuaStack, bool>? compiled = null;
        return s => (compiled ??= lambda.Compile())(s);
    }

    /// <summary>
    /// Builds two expressions from one signature: the call itself, and the test that tells Choose
    /// whether the values on the stack fit. Both use the same stack positions, so a change to one
    /// must be made in the other.
    /// </summary>
    private static (HostFunction, Func<LuaStack, bool>) Compile(MethodBase method, Type type)
    {
        var stack = Expression.Parameter(typeof(LuaStack), "s");
        var parameters = method.GetParameters();
        // Stack position of the first parameter: 1 for static methods and constructors, 2 for
        // instance methods, where self is at 1.
        var offset = method.IsStatic || method is ConstructorInfo ? 1 : 2;
        var arguments = new Expression[parameters.Length];
        var count = Expression.Property(stack, s_count);
        // Both bounds count self. An instance method (int a, int b = 5) has offset 2, so it needs
        // 1 + 2 - 1 = 2 values and takes at most 2 + 2 - 1 = 3; a static one with the same
        // parameters takes 1 to 2.
        var required = parameters.Count(p => !p.HasDefaultValue) + offset - 1;
        Expression accepts = Expression.AndAlso(
            Expression.GreaterThanOrEqual(count, Expression.Constant(required)),
            Expression.LessThanOrEqual(count, Expression.Constant(parameters.Length + offset - 1)));
        for (var i = 0; i < parameters.Length; i++)
        {
            var p = parameters[i];
            LuaDelegates.EnsureFor(p.ParameterType);
            var index = Expression.Constant(i + offset);
            // A parameter with a default is read with Opt, which is given that default as its
            // fallback.
            arguments[i] = p.HasDefaultValue
                ? Expression.Call(stack, s_opt.MakeGenericMethod(p.ParameterType), index, DefaultOf(p))
                : Expression.Call(stack, s_get.MakeGenericMethod(p.ParameterType), index);
            // An absent optional argument passes; a present one must convert.
            var present = Expression.Call(stack, s_is.MakeGenericMethod(p.ParameterType), index);
            // AndAlso stops at the first failure, so the argument count is checked before any type
            // test runs.
            accepts = Expression.AndAlso(accepts, p.HasDefaultValue
                ? Expression.OrElse(Expression.LessThan(count, index), present)
                : present);
        }
        Expression call = method switch
        {
            ConstructorInfo c => Expression.New(c, arguments),
            MethodInfo { IsStatic: true } m => Expression.Call(m, arguments),
            MethodInfo m => Expression.Call(Self(stack, type), m, arguments),
            _ => throw new NotSupportedException(method.ToString()),
        };
        // The self test is put in front, so an object of another class rules the overload out
        // before its arguments are looked at.
        if (method is MethodInfo instance && !instance.IsStatic)
        {
            accepts = Expression.AndAlso(Expression.Call(stack, s_is.MakeGenericMethod(type), Expression.Constant(1)), accepts);
        }
        // A host function returns its number of results. A void method runs and yields 0;
        // otherwise Push's own return value is passed on.
        var result = call.Type == typeof(void)
            ? Expression.Block(call, Expression.Constant(0))
            : (Expression)Expression.Call(stack, s_push.MakeGenericMethod(call.Type), call);
        // The names line up with stack positions, so an instance method needs "self" in front or
        // each parameter would be named one place too early.
        var names = (offset == 2 ? new[] { "self" } : Array.Empty<string?>()).Concat(parameters.Select(p => p.Name)).ToArray();
        var function = ScriptSignatures.Declare(HostFunctions.Named(names, Deferred(Expression.Lambda<HostFunction>(result, stack))), method);
        // A fixed count holds only without optional parameters. An instance void method with two
        // parameters is registered with 3 arguments and 0 results.
        if (!parameters.Any(p => p.HasDefaultValue))
        {
            HostFunctions.Fixed(parameters.Length + offset - 1, call.Type == typeof(void) ? 0 : 1, function);
        }
        return (function, Deferred(Expression.Lambda<Func<LuaStack, bool>>(accepts, stack)));
    }

    /// <summary>
    /// Builds a function that reads the member and pushes its value. A static member has no target
    /// expression, so the class table at position 1 is not read.
    /// </summary>
    private static HostFunction Getter(Type type, MemberInfo member, bool isStatic)
    {
        var stack = Expression.Parameter(typeof(LuaStack), "s");
        var value = Expression.MakeMemberAccess(isStatic ? null : Self(stack, type), member);
        LuaDelegates.EnsureFor(value.Type);
        // Called as g(obj) or g(classTable): one argument either way.
        return HostFunctions.Fixed(1, 1, Deferred(Expression.Lambda<HostFunction>(Expression.Call(stack, s_push.MakeGenericMethod(value.Type), value), stack)));
    }

    private static HostFunction Setter(Type type, MemberInfo member, bool isStatic)
    {
        var stack = Expression.Parameter(typeof(LuaStack), "s");
        var target = Expression.MakeMemberAccess(isStatic ? null : Self(stack, type), member);
        // Instance setters get (obj, value); static ones (class table, value).
        var value = Expression.Call(stack, s_get.MakeGenericMethod(target.Type), Expression.Constant(2));
        // The value is converted before the assignment happens, so a failed conversion leaves the
        // member unchanged. The trailing 0 is the result count.
        var body = Expression.Block(Expression.Assign(target, value), Expression.Constant(0));
        return HostFunctions.Fixed(2, 0, Deferred(Expression.Lambda<HostFunction>(body, stack)));
    }

    /// <summary>
    /// Reads position 1 as the binding's own class, not the class that declares the member, so an
    /// inherited member is reached through the bound type.
    /// </summary>
    private static Expression Self(ParameterExpression stack, Type type) =>
        Expression.Call(stack, s_get.MakeGenericMethod(type), Expression.Constant(1));

    /// <summary>
    /// Gives a parameter's default as an expression of exactly its type, as Opt's type argument
    /// requires.
    /// </summary>
    private static Expression DefaultOf(ParameterInfo p)
    {
        var value = p.DefaultValue;
        // Reflection reports null for a struct parameter declared with "= default", so null has to
        // become the type's default value and not a null constant.
        if (value == null || value == DBNull.Value)
        {
            return Expression.Default(p.ParameterType);
        }
        // For int? x = 5 the constant is built as the int 5 and then converted to int?.
        // Enumeration defaults are first turned into the enumeration type, because reflection may
        // report them as the bare number.
        var type = Nullable.GetUnderlyingType(p.ParameterType) ?? p.ParameterType;
        if (type.IsEnum)
        {
            value = Enum.ToObject(type, value);
        }
        return Expression.Convert(Expression.Constant(value), p.ParameterType);
    }

    /// <summary>
    /// Tells whether a method can be bound at all: it is not generic itself, none of its parameters
    /// is an output, and its parameter and result types pass the type check below. Void is let
    /// through because nothing is pushed for it. Overloads that fail are dropped before the choice,
    /// so they do not appear in the error's list of forms.
    /// </summary>
    private static bool Crosses(MethodBase method) =>
        !method.IsGenericMethodDefinition
        && method.GetParameters().All(p => Crosses(p.ParameterType) && !p.IsOut)
        && (method is not MethodInfo m || m.ReturnType == typeof(void) || Crosses(m.ReturnType));

    /// <summary>
    /// Each type here must serve as a type argument of LuaStack's generic methods, which by-ref
    /// types, pointers and open generic types cannot; stack-only types such as Span are turned away
    /// too.
    /// </summary>
    private static bool Crosses(Type type) =>
        !type.IsByRef && !type.IsPointer && !type.IsByRefLike && !type.ContainsGenericParameters;
}
