/*
 * Keeps shared texts and keys as compile-time constants, which the compiler copies into the code
 * that uses them, while MusicListUrl is ordinary mutable state that stays empty until something
 * assigns it.
 */
namespace Tintabloom.Data;

/// <summary>Fixed message texts, preference keys, file names and formats.</summary>
public static class GlobalConstant
{
    public const string ErrorColorNotSelected = "Oops.. Please select one color first!";
    public const string ERROR_NETWORK = "Oops... Network error!\nPlease check your internet connection and retry";
    public const string ERROR_LOAD_GAME_DATA = "Oops... LOAD GAME DATA ERROR\nPlease check your internet connection and retry";
    public const string SHARE_IMAGE = "share.png";
    public const string REQUEST_DRAW_THUMB = "request_draw_thumb";
    public const string REQUEST_DRAW_GAME_VERSION = "request_draw_version";
    /// <summary>
    /// CacheNewCategory writes cache times with this pattern and GetCacheTime parses them back
    /// exactly, both with the invariant culture, so 5 March 2024 at 14:07:09 is stored as
    /// 2024/03/05 14:07:09. After a change of pattern, stored times that no longer match read as
    /// yesterday 00:00, and those categories count as expired.
    /// </summary>
    public const string TIME_FORMAT = "yyyy/MM/dd HH:mm:ss";
    public const string ERROR_BONUS_HAS_CLAIMED = "Oops... This bonus has claimed!!!";
    /// <summary>
    /// Reports success despite the ERROR_ prefix.
    /// </summary>
    public const string ERROR_CLAIMED_BONUS_SUCCESS = "Congratulation! You've got new bonus!\r\nPlease check bonus tab...";
    public const string CURRENT_MUSIC_ID_KEY = "current_music_id_key";
    public const string DEFAULT_MUSIC_ID = "default_bg";
    public const string ERROR_DOWNLOAD_MUSIC_FAILED = "Oops... DOWNLOAD SONG ERROR!\nPlease check your internet connection and retry";
    public const string ERROR_SONG_NOT_FOUND = "Oops... SONG NOT FOUND ERROR!\nPlease try again later";
    /// <summary>
    /// A composite format: {0} must be filled, as by string.Format, before display.
    /// </summary>
    public const string MESSAGE_NO_PICTURE = "There is no picture {0}";
    public const string ERROR_OPEN_LINK = "Oops... OPEN LINK ERROR!\nThe page could not be opened";
    public const string ERROR_OPEN_LINK_COPIED = "No browser could open the page.\nIts address is copied: paste it into one";

    /// <summary>Address of the music list document; the menu sets it from its own setting so both use one address.</summary>
    public static string MusicListUrl = "";
}
