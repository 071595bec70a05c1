#!/usr/bin/env bash
# How the simulated matches play, seeds FIRST..LAST under both rule sets: phases, passes, how near the line possessions
# got, line breaks, kicks, where the tries came from, the stronger side's wins, 0-0 matches, tackle success, penalties by
# kind and the options taken, scrums by what they were given for, kicks at goal and their success, where penalties
# kicked to touch end, what mauls gain, players circling or frozen.
# Usage: tools/rugby.sh [FIRST [LAST]] [OUT.jsonl]; JOBS=N plays N at once; RULES="union" plays one rule set.
set -euo pipefail
here="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
first="${1:-1}"; last="${2:-50}"; jobs="${JOBS:-2}"; out="${3:-$(mktemp)}"
build="$(dotnet build "$here/bench/Gainline.Bench" -c Release -v q -nologo 2>&1)" || { echo "$build" >&2; exit 1; }
export exe="$here/bench/Gainline.Bench/bin/Release/net10.0/Gainline.Bench"
# Each match writes its own file: lines longer than a pipe's atomic write interleave when several share one.
export parts="$(mktemp -d)"
trap 'rm -rf "$parts"' EXIT
for rules in ${RULES:-union league}; do
  for seed in $(seq "$first" "$last"); do echo "$rules $seed"; done
done | xargs -P "$jobs" -n 2 bash -c '"$exe" rugby "$0" "$1" 2>/dev/null >"$parts/$0-$1.json" || echo "{\"rules\":\"$0\",\"seed\":$1,\"failed\":true}" >"$parts/$0-$1.json"'
for rules in ${RULES:-union league}; do
  for seed in $(seq "$first" "$last"); do cat "$parts/$rules-$seed.json"; done
done >"$out"
echo "== per-match lines in $out"
jq -s -r 'group_by(.rules)[] | . as $m | ($m | map(select(.failed|not))) as $ok |
  def sum(f): map(f) | add // 0;
  def per(a; b): if b == 0 then 0 else (a / b * 100 | round) / 100 end;
  ($ok | sum(.match.home.tries + .match.away.tries)) as $tries |
  ($ok | map(select(.homeRating != .awayRating and .match.home.points != .match.away.points))) as $decided |
  ($decided | map(select((.homeRating > .awayRating) == (.match.home.points > .match.away.points))) | length) as $strongerWon |
  "== \($m[0].rules): \($ok | length) played, \($ok | map(select(.fullTime)) | length) full time, \($m | map(select(.failed)) | length) failed",
  "tries \($tries) (\(per($tries; $ok|length)) a match): from breaks \($ok|sum(.triesFromBreaks)), from pressure (3+ phases) \($ok|sum(.triesFromPressure)), other \($ok|sum(.triesOther)); breakdowns within 10 m of the line \(per($ok|sum(.breakdownsNearLine // 0); $ok|length)) a match",
  "line breaks ended by: \($ok | map(.breakEnds // {} | to_entries[]) | group_by(.key) | map("\(.[0].key) \(map(.value)|add)") | join(", "))",
  "points a match \(per($ok | sum(.match.home.points + .match.away.points); $ok|length)); draws \($ok | map(select(.match.home.points == .match.away.points)) | length)",
  "stronger side won \($strongerWon) of \($decided | length) decided",
  "possessions \(per($ok|sum(.possessions); $ok|length)) a match, phases per possession \(per($ok|sum(.phases); $ok|sum(.possessions))), passes per phase \(per($ok|sum(.passes); $ok|sum(.phases)))",
  "possessions by the nearest they got to the line in open play: \(["0-10", "10-22", "22-40", "40+"] | map(. as $b | "\($b) m \($ok | map(.possessionReach[$b] // 0) | add)") | join(", "))",
  "line breaks \(per($ok|sum(.lineBreaks); $ok|length)) a match; carries \(per($ok|sum(.match.home.carries+.match.away.carries); $ok|length)), metres per carry \(per($ok|sum(.match.home.metres+.match.away.metres); $ok|sum(.match.home.carries+.match.away.carries)))",
  "kicks a match: to touch \(per($ok|sum(.kicksTouch); $ok|length)), territory \(per($ok|sum(.kicksTerritory); $ok|length)), from own half \(per($ok|sum(.kicksOwnHalf); $ok|length)), league last tackle \(per($ok|sum(.kicksLastTackle); $ok|length)) earlier \(per($ok|sum(.kicksEarlyTackle); $ok|length))",
  "tackles made \(per($ok|sum(.match.home.tacklesMade+.match.away.tacklesMade); $ok|length)) missed \(per($ok|sum(.match.home.tacklesMissed+.match.away.tacklesMissed); $ok|length)), rucks \(per($ok|sum(.match.home.rucks+.match.away.rucks); $ok|length)), scrums \(per($ok|sum(.match.home.scrums+.match.away.scrums); $ok|length)), line-outs \(per($ok|sum(.match.home.lineoutsWon+.match.away.lineoutsWon+.match.home.lineoutsLost+.match.away.lineoutsLost); $ok|length)), knock-ons \(per($ok|sum(.match.home.knockOns+.match.away.knockOns); $ok|length))",
  "0-0 matches \($ok | map(select(.match.home.points == 0 and .match.away.points == 0)) | length); tackles succeeding \(per(100 * ($ok|sum(.match.home.tacklesMade+.match.away.tacklesMade)); $ok|sum(.match.home.tacklesMade+.match.away.tacklesMade+.match.home.tacklesMissed+.match.away.tacklesMissed)))%",
  "penalties conceded \(per($ok|sum(.match.home.penaltiesConceded+.match.away.penaltiesConceded); $ok|length)) a match, by kind: \($ok | map(.penaltiesByKind // {} | to_entries[]) | group_by(.key) | map("\(.[0].key) \(map(.value)|add)") | join(", ")); options taken: \($ok | map(.penaltyOptions // {} | to_entries[]) | group_by(.key) | map("\(.[0].key) \(map(.value)|add)") | join(", "))",
  "scrums given by kind: \($ok | map(.scrumsByKind // {} | to_entries[]) | group_by(.key) | map("\(.[0].key) \(map(.value)|add)") | join(", "))",
  "kicks at goal \(per($ok|sum(.goalKicks // 0); $ok|length)) a match, \(per(100 * ($ok|sum(.match.home.conversions+.match.away.conversions+.match.home.penaltyGoals+.match.away.penaltyGoals)); $ok|sum(.goalKicks // 0)))% kicked (conversions \(per($ok|sum(.match.home.conversions+.match.away.conversions); $ok|length)), penalty goals \(per($ok|sum(.match.home.penaltyGoals+.match.away.penaltyGoals); $ok|length)), drop goals \(per($ok|sum(.match.home.dropGoals+.match.away.dropGoals); $ok|length)) a match)",
  "penalties kicked to touch ended in: \($ok | map(.penaltyTouchEnds // {} | to_entries[]) | group_by(.key) | map("\(.[0].key) \(map(.value)|add)") | join(", ")); their line-outs from the other half \($ok | map(.penaltyTouchMetres // [] | .[] | select(.[0] < 50) | .[1]) | if length == 0 then "none" else "\(length), \(map(select(. >= 5 and . <= 15)) | length) of them 5-15 m out, mean \(add / length | . * 10 | round / 10) m" end)",
  "mauls \(per($ok|sum(.mauls // 0); $ok|length)) a match, \($ok|sum(.maulsNearLine // 0)) within 10 m of the line, \(per($ok|sum(.maulMetres // 0); $ok|sum(.mauls // 0))) m gained each; ended in: \($ok | map(.maulEnds // {} | to_entries[]) | group_by(.key) | map("\(.[0].key) \(map(.value)|add)") | join(", "))",
  "circling \($ok|sum(.circling)) (\(per($ok|sum(.circling); $ok|length)) a match), frozen \($ok|sum(.frozen)) (\(per($ok|sum(.frozen); $ok|length)) a match)",
  "seconds a match by state: \($ok | map(.stateSeconds | to_entries[]) | group_by(.key) | map("\(.[0].key) \(per(map(.value)|add; $ok|length))") | join(", "))",
  "of them with the clock running: \($ok | map(.clockSeconds // {} | to_entries[]) | group_by(.key) | map("\(.[0].key) \(per(map(.value)|add; $ok|length))") | join(", "))"' "$out"
