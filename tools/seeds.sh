#!/usr/bin/env bash
# Plays seeds FIRST..LAST (default 1..50) headless under both rule sets and summarises them: full time reached, score,
# and why a match stopped (stuck state, limit, fault). Usage: tools/seeds.sh [FIRST [LAST]]; JOBS=N runs N at once.
set -euo pipefail
here="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
first="${1:-1}"; last="${2:-50}"; jobs="${JOBS:-2}"
build="$(dotnet build "$here/src/Desktop/Gainline.csproj" -c Release -v q -nologo 2>&1)" || { echo "$build" >&2; exit 1; }
exe="$here/src/Desktop/bin/Release/net10.0/Gainline"
out="$(mktemp -d)"
trap 'rm -rf "$out"' EXIT
export exe out
play() {
  local rules="$1" seed="$2" data rc=0
  data="$(mktemp -d)"
  "$exe" --simulate --seed "$seed" --rules "$rules" --data "$data" >"$out/$rules-$seed.json" 2>"$out/$rules-$seed.err" || rc=$?
  echo "$rc" >"$out/$rules-$seed.rc"
  rm -rf "$data"
}
export -f play
for rules in union league; do
  for seed in $(seq "$first" "$last"); do echo "$rules $seed"; done
done | xargs -P "$jobs" -n 2 bash -c 'play "$0" "$1"'
fulltime=0; total=0; stuck=""
for rules in union league; do
  echo "== $rules"
  for seed in $(seq "$first" "$last"); do
    total=$((total + 1))
    rc="$(cat "$out/$rules-$seed.rc")"
    json="$(cat "$out/$rules-$seed.json")"
    reason="$(grep -E '^simulate: ' "$out/$rules-$seed.err" | head -1 | sed -E 's/^simulate: //')" || true
    if [ -z "$json" ]; then
      printf '%-7s seed %3s  NO OUTPUT (exit %s) %s\n' "$rules" "$seed" "$rc" "$(tail -1 "$out/$rules-$seed.err")"
      continue
    fi
    line="$(jq -r '[(if .fullTime then "full time" else "NO FULL TIME" end), "\(.home.team) \(.home.points)-\(.away.points) \(.away.team)",
      "tries \(.home.tries)-\(.away.tries)", "\(.officialSeconds / 60 | floor) min", "\(.realSeconds | floor) s game", "\(.wallSeconds) s wall"] | join("  ")' <<<"$json")"
    [[ "$line" == "full time"* ]] && fulltime=$((fulltime + 1))
    printf '%-7s seed %3s  %s%s\n' "$rules" "$seed" "$line" "${reason:+  ($reason)}"
    if [[ "$reason" =~ stuck\ in\ ([A-Za-z]+) ]]; then stuck+="$rules ${BASH_REMATCH[1]}"$'\n'; fi
  done
done
echo "== $fulltime of $total matches reached full time"
if [ -n "$stuck" ]; then echo "== stuck states:"; printf '%s' "$stuck" | sort | uniq -c | sort -rn; fi
