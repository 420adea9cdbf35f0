/*
 * Groups the dispatcher's signal names in nested classes and keeps the level-transition parameter
 * keys apart from them. GameMessages reads the public static string fields of each public nested
 * class by reflection, so a signal added in that form joins GameMessages.Names without being
 * registered. MessagingConstants lies outside that scan, so its keys stay out of the set.
 */
namespace BorviGame;

/// <summary>Names of the dispatcher's signal messages; each value equals its field's name.</summary>
public static class MessageDispatcherEvents
{
    public static class ContentTransitionEvents
    {
        /// <summary>
        /// The text comes from the identifier, so renaming a field also changes the message name
        /// that scene bindings wait for.
        /// </summary>
        public static readonly string SwitchToExternalContentCamera = nameof(SwitchToExternalContentCamera);
        public static readonly string RestoreCameraController = nameof(RestoreCameraController);
        public static readonly string UnloadContentScene = nameof(UnloadContentScene);
    }

    public static class UIManagerEvents
    {
        public static readonly string ShowLoadingUI = nameof(ShowLoadingUI);
        public static readonly string HideLoadingUI = nameof(HideLoadingUI);
        public static readonly string UpdateLoadingUIProgress = nameof(UpdateLoadingUIProgress);
    }

    public static class ContentSyncEvents
    {
        public static readonly string StartLoadingDynamicContent = nameof(StartLoadingDynamicContent);
    }

    public static class GlobalGameEvents
    {
        public static readonly string GameLoaded = nameof(GameLoaded);
    }
}

/// <summary>Keys of the level-transition parameters; each equals its name.</summary>
public static class MessagingConstants
{
    public const string EducationContentParam = nameof(EducationContentParam);
    public const string EducationLevelFlag = nameof(EducationLevelFlag);
    public const string NextEducationContentParam = nameof(NextEducationContentParam);
}
