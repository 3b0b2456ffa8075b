/*
 * Keys under which the message bus files its handler lists: a message reaches the handlers
 * subscribed under its own value, and one built without a type carries NONE.
 */
namespace Corvane.Utils;

/// <summary>The kinds of message on the bus.</summary>
public enum MessageBusType
{
    NONE = 0,
    XPChanged = 1,
    DiamondChanged = 2,
    UserLevelChanged = 3,
    SongBought = 4,
    UserInfoUpdated = 5,
    LanguageChanged = 6,
    ComebackFromPushWithExtraData = 7,
    ShowHideTransition = 8,
    ShowHideLoadingIcon = 9,
    ProgressLoading = 10,
    LoadingContentFileFinish = 11,
    IOSSelectMusicSongSuccess = 12,
    IOSSelectMusicSongFailed = 13,
}
