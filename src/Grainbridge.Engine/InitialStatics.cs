/*
 * Records the engine assembly's starting statics from its module initializer, so FreshProcess can
 * write them back later.
 */
using System.Runtime.CompilerServices;

namespace Grainbridge.Engine;

internal static class InitialStatics
{
#pragma warning disable CA2255 // recording must happen before any other code of the assembly
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Record() => FreshProcess.Record(typeof(InitialStatics).Assembly);
}
