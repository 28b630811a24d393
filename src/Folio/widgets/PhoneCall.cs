using Folio.Hosting;
using Folio.Platform.Scenes;
using Folio.Platform.UI;

namespace Folio.widgets;

/// <summary>
/// "Contact the school": a press offers a call to <see cref="contactNumber"/> by opening its "tel:" address
/// with the desktop's opener. Only a telephone number is opened (digits, with spaces and + * # ( ) - .);
/// any other text is logged and ignored, so a setting can never hand the opener something else.
/// </summary>
public sealed class PhoneCall : Component, IPointerDownHandler
{
    /// <summary>The school's number, from the settings; there is no built-in one.</summary>
    public string contactNumber = "";

    /// <summary>How the address is opened; the desktop's opener unless a test gives another.</summary>
    public DesktopOpener opener = new();

    /// <summary>Takes the number from the settings unless one was given; the button shows only with a number.</summary>
    protected override void OnCreate()
    {
        if (contactNumber.Length == 0)
        {
            contactNumber = SettingValues.Read(Engine, AppSettings.ContactNumberKey) ?? "";
        }
        if (!IsPhoneNumber(contactNumber))
        {
            if (contactNumber.Length > 0)
            {
                Engine.Log.Warning($"Settings: \"{AppSettings.ContactNumberKey}\" is not a telephone number (digits, spaces and + * # ( ) - . only); the contact button stays hidden");
            }
            SceneObject.SetActive(false);
        }
    }

    public void OnPointerDown(PointerEventData eventData) => Call();

    /// <summary>Opens the call; false when the number is not one or the opener could not start.</summary>
    public bool Call()
    {
        if (!IsPhoneNumber(contactNumber))
        {
            Engine.Log.Warning("Contact the school: the contact number is not a telephone number; nothing is opened");
            return false;
        }
        return opener.Open(Address(contactNumber), Engine.Log);
    }

    /// <summary>A non-empty number with at least one digit, made only of digits, spaces and + * # ( ) - .</summary>
    public static bool IsPhoneNumber(string? number)
    {
        if (string.IsNullOrWhiteSpace(number) || number.Length > 40)
        {
            return false;
        }
        var digits = 0;
        foreach (var c in number)
        {
            if (char.IsAsciiDigit(c))
            {
                digits++;
            }
            else if (c is not (' ' or '+' or '*' or '#' or '(' or ')' or '-' or '.'))
            {
                return false;
            }
        }
        return digits > 0;
    }

    /// <summary>The number's "tel:" address: spaces dropped (an address has none) and '#' escaped.</summary>
    public static string Address(string number) => "tel:" + number.Replace(" ", "", StringComparison.Ordinal).Replace("#", "%23", StringComparison.Ordinal);
}
