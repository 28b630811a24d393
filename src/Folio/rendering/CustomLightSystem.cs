namespace Folio.rendering;

/// <summary>The enabled custom lights of every loaded scene; one for the whole process.</summary>
public sealed class CustomLightSystem
{
    private static CustomLightSystem? m_Instance;

    public static CustomLightSystem instance => m_Instance ??= new CustomLightSystem();

    /// <summary>The registered lights, no duplicates, in no defined order.</summary>
    public HashSet<CustomLight> m_Lights { get; } = [];

    public void Add(CustomLight o)
    {
        m_Lights.Remove(o);
        m_Lights.Add(o);
    }

    public void Remove(CustomLight o) => m_Lights.Remove(o);
}
