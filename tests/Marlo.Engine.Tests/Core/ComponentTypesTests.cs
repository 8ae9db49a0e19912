/*
 * Checks how ComponentTypes.Find turns a name into a component type. The first test class looks up
 * the kinds declared in the KindsA and KindsB namespaces, which supply a shared simple name, a
 * nested kind, an abstract one and a plain class. The second builds an assembly in memory and
 * loads it after a look-up has already run, to show that the list of kinds is brought up to date.
 */
namespace Marlo.Engine.Tests
{
    public sealed class ComponentTypesTests
    {
        [Fact]
        public void Kinds_are_found_by_simple_or_full_name_in_assemblies_that_use_the_engine()
        {
            Assert.Equal(typeof(AudioSource), ComponentTypes.Find("AudioSource"));
            Assert.Equal(typeof(KindsA.SameName), ComponentTypes.Find(typeof(KindsA.SameName).FullName!));
            Assert.Equal(typeof(KindsB.SameName), ComponentTypes.Find(typeof(KindsB.SameName).FullName!));
            // Two kinds share this simple name, so either is a right answer; only the full name
            // picks one for sure.
            Assert.Contains(ComponentTypes.Find("SameName"), new[] { typeof(KindsA.SameName), typeof(KindsB.SameName) });
            // The full name of a nested type joins the outer and inner names with a plus sign, as
            // in Outer+NestedKind, and that form must be accepted.
            Assert.Equal(typeof(KindsA.Outer.NestedKind), ComponentTypes.Find(typeof(KindsA.Outer.NestedKind).FullName!));
            Assert.Equal(typeof(KindsA.Outer.NestedKind), ComponentTypes.Find("NestedKind"));
            // Not components, or not there at all.
            Assert.Null(ComponentTypes.Find("String"));
            Assert.Null(ComponentTypes.Find("NoSuchKindAnywhere"));
            // It derives from Component but cannot be instantiated, so it is not found.
            Assert.Null(ComponentTypes.Find(nameof(KindsA.AbstractKind)));
            // A class of an assembly that uses the engine, named like a kind, but no component.
            Assert.Null(ComponentTypes.Find(nameof(ComponentTypesTests)));
            Assert.Null(ComponentTypes.Find(typeof(KindsA.Outer).FullName!));
        }
    }
}

namespace Marlo.Engine.Tests.KindsA
{
    public sealed class SameName : Component
    {
    }

    public abstract class AbstractKind : Component
    {
    }

    public static class Outer
    {
        public sealed class NestedKind : Component
        {
        }
    }
}

namespace Marlo.Engine.Tests.KindsB
{
    public sealed class SameName : Component
    {
    }
}

namespace Marlo.Engine.Tests
{
    using System.Reflection;
    using System.Reflection.Emit;
    using System.Runtime.Loader;

    public sealed class ComponentTypesLateAssemblyTests
    {
        [Fact]
        public void An_assembly_loaded_after_the_kinds_were_listed_is_listed_at_the_next_look_up()
        {
            // The kinds are listed before the new assembly exists, so the find below cannot come
            // from a first listing.
            ComponentTypes.Prepare();
            Assert.Equal(typeof(AudioSource), ComponentTypes.Find("AudioSource"));
            // An assembly in the default load context stays until the process ends, so a fresh
            // name keeps a repeated run from meeting an earlier one.
            var name = "LateKind" + Guid.NewGuid().ToString("N");
            // This miss also shows that a failed look-up is not remembered: the same name must
            // succeed after the load.
            Assert.Null(ComponentTypes.Find(name));

            var late = LoadAssemblyWithKind(name);
            var found = ComponentTypes.Find(name);
            Assert.NotNull(found);
            Assert.Same(late, found!.Assembly);
            Assert.Equal(typeof(AudioSource), ComponentTypes.Find("AudioSource"));
        }

        // A real (not dynamic) assembly referencing the engine, with one component kind, made and loaded now.
        private static Assembly LoadAssemblyWithKind(string kind)
        {
            var builder = new PersistedAssemblyBuilder(new AssemblyName(kind + "Assembly"), typeof(object).Assembly);
            var module = builder.DefineDynamicModule(kind + "Module");
            var type = module.DefineType(kind, TypeAttributes.Public | TypeAttributes.Sealed | TypeAttributes.Class, typeof(Component));
            type.DefineDefaultConstructor(MethodAttributes.Public);
            // The type has to be created before the assembly is saved.
            type.CreateType();
            using var bytes = new MemoryStream();
            builder.Save(bytes);
            // Saving leaves the position at the end of the stream, and the loader reads from the
            // current position.
            bytes.Position = 0;
            return AssemblyLoadContext.Default.LoadFromStream(bytes);
        }
    }
}
