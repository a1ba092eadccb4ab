using System.Runtime.CompilerServices;
using Grainbridge.Engine;

namespace Grainbridge.Services;

internal static class InitialStatics
{
    // Recorded before any service code runs, so that every boot starts the services from a fresh process's statics.
#pragma warning disable CA2255 // recording must happen before any other code of the assembly
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Record() => FreshProcess.Record(typeof(InitialStatics).Assembly);
}
