using System.Text.Json;

namespace SDK;

/// <summary>Rewrites a successful login of the publisher's SDK as the message that the listener reads.</summary>
internal static class VeyraLogin
{
    /// <summary>The member that holds the ticket: a secret, and the Base64 of a JSON object with the user id.</summary>
    public const string TicketKey = "osdk_ticket";

    public static string ToListenerMessage(JsonElement answer, JsonElement data)
    {
        string ticket = data.RequireText(TicketKey);
        return SdkJson.Write(new
        {
            userId = SdkJson.Parse(StringUtil.Base64ToCommonString(ticket)).RequireText("osdk_user_id"),
            userToken = ticket,

            // The name's JSON, quotation marks and all: games may have come to expect them.
            userName = SdkJson.Write(data.Require("userinfo").Require("login_sdk_name")),
            msg = answer,
        });
    }
}
