namespace Grainbridge;

/// <summary>
/// Where a user-consent service attaches. It holds no consent logic of its own: <see cref="InitConsent"/>
/// runs <see cref="GDPRInitDone"/> at once, which starts the mediation service. A real consent flow put
/// here must still end by running that list exactly once.
/// </summary>
public class ConsentManager : Engine.Scenes.Component
{
    public List<Action> GDPRInitDone = new();

    public void InitConsent()
    {
        if (GDPRInitDone.Count == 0)
        {
            return;
        }

        foreach (var action in GDPRInitDone.ToArray())
        {
            action();
        }
    }
}
