namespace Zenthor.Desktop;

/// <summary>
/// What the driver counts while a query is open: primitives sent (GL_PRIMITIVES_GENERATED),
/// samples that pass the depth test (GL_SAMPLES_PASSED) and, where the driver has pipeline
/// statistics (llvmpipe does), fragment program runs. Also the state queries the player needs.
/// Called through raylib's table, never recorded.
/// </summary>
internal static unsafe class GlQueries
{
    public const uint Primitives = 0x8C87;
    public const uint SamplesPassed = 0x8914;
    public const uint FragmentInvocations = 0x82F4;
    private const uint Result = 0x8866;
    private const uint NoError = 0;

    private static nint GenQueries;
    private static nint DeleteQueries;
    private static nint BeginQuery;
    private static nint EndQuery;
    private static nint GetQueryObject;
    private static nint GetError;

    private static nint GetIntegervCall;
    private static nint GetFloatvCall;
    private static nint IsEnabledCall;

    public static nint GetIntegerv => Look(ref GetIntegervCall);

    public static nint GetFloatv => Look(ref GetFloatvCall);

    public static nint IsEnabled => Look(ref IsEnabledCall);

    /// <summary>A new query object.</summary>
    public static uint Make()
    {
        uint id;
        ((delegate* unmanaged<int, uint*, void>)Look(ref GenQueries))(1, &id);
        return id;
    }

    public static void Free(uint id) => ((delegate* unmanaged<int, uint*, void>)Look(ref DeleteQueries))(1, &id);

    public static void Begin(uint target, uint id) => ((delegate* unmanaged<uint, uint, void>)Look(ref BeginQuery))(target, id);

    public static void End(uint target) => ((delegate* unmanaged<uint, void>)Look(ref EndQuery))(target);

    /// <summary>The query's count, waiting for it if it is not ready.</summary>
    public static ulong Read(uint id)
    {
        ulong value;
        ((delegate* unmanaged<uint, uint, ulong*, void>)Look(ref GetQueryObject))(id, Result, &value);
        return value;
    }

    /// <summary>Does the driver count <paramref name="target"/>? Tried once on an empty query.</summary>
    public static bool Counts(uint target)
    {
        var getError = (delegate* unmanaged<uint>)Look(ref GetError);
        while (getError() != NoError)
        {
        }

        var id = Make();
        Begin(target, id);
        End(target);
        var supported = getError() == NoError;
        Free(id);
        return supported;
    }

    // The functions are looked up together the first time one is needed, so later calls allocate nothing.
    private static nint Look(ref nint function)
    {
        if (function == 0)
        {
            GenQueries = Function("glGenQueries");
            DeleteQueries = Function("glDeleteQueries");
            BeginQuery = Function("glBeginQuery");
            EndQuery = Function("glEndQuery");
            GetQueryObject = Function("glGetQueryObjectui64v");
            GetError = Function("glGetError");
            GetIntegervCall = Function("glGetIntegerv");
            GetFloatvCall = Function("glGetFloatv");
            IsEnabledCall = Function("glIsEnabled");
        }

        return function;
    }

    private static nint Function(string name)
    {
        var slot = GlTable.Slot(name);
        return slot is null ? throw new InvalidOperationException($"{name} is not in the OpenGL table") : *slot;
    }
}
