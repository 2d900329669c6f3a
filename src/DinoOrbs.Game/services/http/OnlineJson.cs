using System.Text.Json;
using System.Text.Json.Serialization;
using DinoOrbs.Online;

namespace DinoOrbs.Game.Services.Http;

/// <summary>
/// The online service's requests and answers, read and written by code made at build time: the
/// packaged game is compiled ahead of time and has no reflection-based serializer. Web defaults
/// (camelCase names, any case on reading), as the service speaks.
/// </summary>
[JsonSourceGenerationOptions(JsonSerializerDefaults.Web)]
[JsonSerializable(typeof(ChallengeRequest))]
[JsonSerializable(typeof(ChallengeResponse))]
[JsonSerializable(typeof(SignInRequest))]
[JsonSerializable(typeof(SignInResponse))]
[JsonSerializable(typeof(VerifyResponse))]
[JsonSerializable(typeof(ErrorResponse))]
[JsonSerializable(typeof(EventRequest))]
[JsonSerializable(typeof(SlotResponse))]
[JsonSerializable(typeof(CommitRequest))]
[JsonSerializable(typeof(CommitResponse))]
[JsonSerializable(typeof(ScoreRequest))]
[JsonSerializable(typeof(LeaderboardResponse))]
[JsonSerializable(typeof(RoomRequest))]
[JsonSerializable(typeof(RoomResponse))]
[JsonSerializable(typeof(SeekRequest))]
[JsonSerializable(typeof(SeekResponse))]
[JsonSerializable(typeof(RatingResponse))]
internal sealed partial class OnlineJson : JsonSerializerContext
{
}
