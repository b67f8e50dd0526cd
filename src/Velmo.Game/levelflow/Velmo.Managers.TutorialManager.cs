/*
 * Switches hints on and off by looking their id up in a list; an id that is not found is logged
 * and the call does nothing more.
 */
using Velmo.Core.UI;
using Velmo.Core.Utilities;
using CoreLogger = Velmo.Core.Logger;

namespace Velmo.Managers;

/// <summary>Shows and hides named hints by id.</summary>
public class TutorialManager : SingletonComponent<TutorialManager>
{
    public List<Tutorial> m_Tutorials = [];

    public void ShowTutorial(string _id) => Find(_id)?.Show();

    public void HideTutorial(string _id) => Find(_id)?.Hide();

    private Tutorial? Find(string id)
    {
        // Case matters in the comparison, and the first of several equal ids wins.
        foreach (var t in m_Tutorials)
            if (string.Equals(t.m_Id, id, StringComparison.Ordinal)) return t;
        CoreLogger.LogError(SceneObject.Name, "Tutorial Not Found (" + id + ")");
        return null;
    }
}
