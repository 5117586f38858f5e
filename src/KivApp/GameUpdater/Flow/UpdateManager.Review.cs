using System.Globalization;
using KivEngine;
using KivLib;

namespace KivApp;

// The review step, which only the game starts.
public sealed partial class UpdateManager
{
    /// <summary>
    /// Finds out whether a store is reviewing this build, which chooses the server of the next handshake, and then
    /// runs the check again. One call starts it, and <see cref="OnUpdate"/> carries it on.
    /// </summary>
    public void ProcessCheckReviewServer()
    {
        // A check that is over leaves whichever state it ended in, which says nothing about this step.
        if (m_CurrentPhase == EPhaseType.None || m_CurrentState == EState.Prepare)
        {
            FetchReviewSetting();
        }
        else if (m_CurrentPhase == EPhaseType.CheckPreviewServer && m_CurrentState == EState.PostProcess)
        {
            PrepareHandshake();
        }
    }

    private void FetchReviewSetting()
    {
        if (ReadAppSetting())
        {
            m_CurrentPhase = EPhaseType.CheckPreviewServer;
            Fetch(string.Format(CultureInfo.InvariantCulture, PREVIEW_SERVER_FILENAME, AppVersion), OnReviewFetched);
        }
    }

    private void OnReviewFetched(string? text)
    {
        m_CurrentState = EState.PostProcess;
        bool isUnderReview = JsonRecord.Parse<ReviewSetting>(text)?.UnderReview?.ToLowerInvariant() == "true";
        GameSettings.GetInstance()?.UpdateReviewState(isUnderReview);
        KivLogger.LogEditor(isUnderReview ? "进入审核服" : "进入玩家服", Color.White);
    }
}
